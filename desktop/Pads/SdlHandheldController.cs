using System.Text.Json;
using Pralix.Host;
using SDL;
using static SDL.SDL_GamepadAxis;
using static SDL.SDL_GamepadButton;

namespace Pralix.Desktop;

/// <summary>A pad or a USB transmitter as the handheld unit's controller, turned into its sixteen channels.</summary>
public sealed class SdlHandheldController : IH20ControllerPlugin
{
    private const int Centre = 1500, Travel = 450, ZoomChannel = 13, StopChannel = 12;
    private const int StopRest = Centre - Travel;
    private const SDL_GamepadButton StopButton = SDL_GAMEPAD_BUTTON_EAST;

    private static readonly SDL_GamepadAxis[] StickChannels =
        [SDL_GAMEPAD_AXIS_RIGHTX, SDL_GAMEPAD_AXIS_RIGHTY, SDL_GAMEPAD_AXIS_LEFTY, SDL_GAMEPAD_AXIS_LEFTX];

    /// <summary>The app acts on every change of these, so a press turns its channel over and a release does nothing.</summary>
    private static readonly Dictionary<SDL_GamepadButton, int> LatchedChannels = new()
    {
        [SDL_GAMEPAD_BUTTON_NORTH] = 4,
        [SDL_GAMEPAD_BUTTON_DPAD_DOWN] = 6,
        [SDL_GAMEPAD_BUTTON_DPAD_UP] = 10,
        [SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER] = 14,
        [SDL_GAMEPAD_BUTTON_LEFT_SHOULDER] = 15,
    };

    private readonly SdlGamePads pads;
    private readonly UiThread ui;

    // Never reset, whatever happens to the device: a change of a latched channel acts. The stop channel acts only when it
    // leaves its rest, so it stands away from it from a press until the button is found let go, and never otherwise.
    private readonly int[] channels = [.. Enumerable.Repeat(Centre, 16)];
    private bool listening;
    private string mode = "standard";

    public SdlHandheldController(SdlGamePads pads, UiThread ui)
    {
        (this.pads, this.ui) = (pads, ui);
        foreach (var channel in LatchedChannels.Values.Append(StopChannel))
            channels[channel] = Centre - Travel;
        pads.Pressed += Latch;
        pads.DevicesChanged += getConnectionStatus;
    }

    public event Action<string>? JoyStickValue, ControlMode, Channels, SignalQuality, ConnectionStatus, Error;

    public void Open()
    {
        if (!pads.IsAvailable)
            throw new IOException("Game pads cannot be used on this system.");
    }

    public void startListening() => listening = true;

    public void stopListening()
    {
        listening = false;
        ReportChannels();
    }

    public void getConnectionStatus() => Answer(ConnectionStatus, pads.AnyConnected ? "true" : "false");

    public void pairRC() => Answer(Error, "A pad or a transmitter is paired in the system's own settings.");

    public void setControlMode(string mode) => this.mode = mode;

    public void getControlMode() => Answer(ControlMode, mode);

    public void getChannels()
    {
        if (!listening)
            return;
        ReportChannels();
        if (Channels is not null)
            Answer(Channels, JsonSerializer.Serialize(new { channels = Controls() }));
    }

    public void getSignalQuality() => Answer(SignalQuality, pads.AnyConnected ? "100" : "0");

    private void Latch(SDL_GamepadButton button)
    {
        if (!listening)
            return;
        if (button == StopButton)
        {
            // A second press before the first was seen let go must leave the rest once more.
            if (channels[StopChannel] != StopRest)
            {
                channels[StopChannel] = StopRest;
                ReportChannels(stopAsItIs: true);
            }
            channels[StopChannel] = Centre + Travel;
        }
        else if (LatchedChannels.TryGetValue(button, out var channel))
            channels[channel] = 2 * Centre - channels[channel];
        else
            return;
        // At once, or a second press within the frame would undo the first unseen, and a short one go unseen.
        ReportChannels(stopAsItIs: button == StopButton);
    }

    /// <param name="stopAsItIs">The stop went down just now: by the time its press is read, it may be up again.</param>
    private void ReportChannels(bool stopAsItIs = false)
    {
        if (!stopAsItIs && Held(StopButton) == 0)
            channels[StopChannel] = StopRest;
        for (var i = 0; i < StickChannels.Length; i++)
            channels[i] = ToChannel(Axis(StickChannels[i]));
        channels[ZoomChannel] = ToChannel(Axis(SDL_GAMEPAD_AXIS_LEFT_TRIGGER) - Axis(SDL_GAMEPAD_AXIS_RIGHT_TRIGGER));
        Answer(JoyStickValue, $"[{string.Join(',', channels)}]");
    }

    private float[] Controls() =>
    [
        Axis(SDL_GAMEPAD_AXIS_LEFTX), Axis(SDL_GAMEPAD_AXIS_LEFTY), Axis(SDL_GAMEPAD_AXIS_RIGHTX), Axis(SDL_GAMEPAD_AXIS_RIGHTY),
        Held(SDL_GAMEPAD_BUTTON_SOUTH), Held(SDL_GAMEPAD_BUTTON_EAST),
        Held(SDL_GAMEPAD_BUTTON_WEST), Held(SDL_GAMEPAD_BUTTON_NORTH),
        Held(SDL_GAMEPAD_BUTTON_LEFT_SHOULDER), Held(SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER),
        Axis(SDL_GAMEPAD_AXIS_LEFT_TRIGGER), Axis(SDL_GAMEPAD_AXIS_RIGHT_TRIGGER),
        Held(SDL_GAMEPAD_BUTTON_DPAD_RIGHT) - Held(SDL_GAMEPAD_BUTTON_DPAD_LEFT),
        Held(SDL_GAMEPAD_BUTTON_DPAD_UP) - Held(SDL_GAMEPAD_BUTTON_DPAD_DOWN),
        Held(SDL_GAMEPAD_BUTTON_BACK), Held(SDL_GAMEPAD_BUTTON_START),
    ];

    private static int ToChannel(float axis) => Centre + (int)MathF.Round(axis * Travel);

    private float Axis(SDL_GamepadAxis axis) => listening ? pads.Strongest<Controller>(axis) : 0;

    private float Held(SDL_GamepadButton button) => pads.Held<Controller>(button);

    private void Answer(Action<string>? listeners, string text)
    {
        if (listeners is not null)
            ui.Post(() => listeners(text));
    }
}
