/*
 * Plays the part of a handheld controller in both directions. Calls made to it go through Note,
 * which records them and can make them fail; messages to its listeners leave through Send,
 * SendText and Answer, only when a test calls these. No call triggers an answer by itself.
 */
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A handheld controller that notes the calls and sends what the test tells it to.</summary>
public sealed class FakeHandheld : IH20ControllerPlugin
{
    private readonly int[] values = [.. Enumerable.Repeat(1500, 16)];

    public event Action<string>? JoyStickValue, ControlMode, Channels, SignalQuality, ConnectionStatus, Error;

    public List<string> Calls { get; } = [];

    /// <summary>What a call of that name throws.</summary>
    public Dictionary<string, Exception> Failures { get; } = [];

    /// <summary>Sends a channel message; channels that are not named keep their values.</summary>
    public void Send(params (int Channel, int Value)[] changes)
    {
        // Channel is a zero-based index from 0 to 15, and changes last into later calls. A first
        // Send((2, 1900)) gives "[1500,1500,1900,1500,...]", sixteen numbers in all.
        foreach (var (channel, value) in changes)
            values[channel] = value;
        SendText($"[{string.Join(',', values)}]");
    }

    public void SendText(string message) => JoyStickValue?.Invoke(message);

    public void Answer(
        string? mode = null, string? channels = null, string? quality = null, string? connected = null, string? error = null)
    {
        (string? Text, Action<string>? Listeners)[] answers =
            [(mode, ControlMode), (channels, Channels), (quality, SignalQuality), (connected, ConnectionStatus), (error, Error)];
        // Arguments left null raise no event; an empty string does.
        foreach (var (text, listeners) in answers.Where(answer => answer.Text is not null))
            listeners?.Invoke(text!);
    }

    public void Open() => Note(nameof(Open));

    public void startListening() => Note(nameof(startListening));

    public void stopListening() => Note(nameof(stopListening));

    public void getConnectionStatus() => Note(nameof(getConnectionStatus));

    public void pairRC() => Note(nameof(pairRC));

    public void setControlMode(string mode) => Note($"{nameof(setControlMode)} {mode}");

    public void getControlMode() => Note(nameof(getControlMode));

    public void getChannels() => Note(nameof(getChannels));

    public void getSignalQuality() => Note(nameof(getSignalQuality));

    private void Note(string call)
    {
        // Recorded before the failure is looked up, so a call that throws is still in Calls. The
        // key is the whole text, which for setControlMode includes a space and the mode.
        Calls.Add(call);
        if (Failures.TryGetValue(call, out var failure))
            throw failure;
    }
}
