using Pralix.Voice;
using Rcentry;

namespace Pralix.Tests.Voice;

/// <summary>The whole app with its voice screen open.</summary>
public abstract class VoiceFixture : IAsyncLifetime
{
    protected AppHarness App { get; private set; } = null!;

    protected VoiceController Voice => App.App.Voice;

    protected string Waiting => Voice.View.CurrentCommandsText.Text;

    protected IEnumerable<string> Asked => App.Simulator.Chat.Requests.Select(request => request.Sentence);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await App.DisposeAsync();

    /// <param name="standing">Whether the robot is already on its feet.</param>
    protected async Task Link(AppOptions? options = null, bool standing = true)
    {
        App = await AppHarness.LinkedAsync(options);
        App.HoldsClock = () => Voice.grpcClient?.CallsInFlight > 0;
        if (standing)
            App.Simulator.Robot.Set(s => s with { Drives = DriverEnableState.Enabled, Scene = SceneType.Walking });
    }

    protected async Task Open(AppOptions? options = null, bool standing = true)
    {
        await Link(options, standing);
        await Show();
    }

    protected Task Show()
    {
        App.View.voiceControllPanel.Shown = true;
        return App.Until(() => Voice.grpcClient is { CommonStatusReply: not null, CallsInFlight: 0 });
    }

    /// <summary>Hands the screen a recognised sentence and waits, with the clock standing still, until it is answered.</summary>
    protected async Task Say(string sentence)
    {
        Voice.callbackASRResult(sentence);
        await App.UntilWithoutClock(() => !Voice.IsBusy);
        App.Frame();
    }

    /// <summary>Says something to which the chat service replies with these commands.</summary>
    protected Task Order(string commands)
    {
        App.Simulator.Chat.Answers[commands] = $"控制：\"{commands}\"";
        return Say(commands);
    }

    protected Task Shows(VoiceStatus status) =>
        App.Until(() => Voice.View.statusHeading.Text == status.Heading.In(App.System.IsEnglish), status.Heading.English);
}
