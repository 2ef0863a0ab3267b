/*
 * Keeps the connected devices open and tells what their sticks and buttons are doing. Handle opens
 * and closes devices as they come and go, queues the numbered presses of pads until TakePresses
 * collects them, and raises Pressed at once for pads and transmitters alike. Axes and held buttons
 * are not queued but read from the devices when asked. GetAxis, Names and TakePresses cover pads
 * only, while Strongest and Held let the caller choose the type of device.
 */
using Pralix.Host;
using SDL;
using static SDL.SDL3;
using static SDL.SDL_EventType;
using static SDL.SDL_GamepadAxis;
using static SDL.SDL_GamepadButton;

namespace Pralix.Desktop;

/// <summary>The pads and transmitters that SDL reports. Each of SDL's events is to be handed to <see cref="Handle"/>.</summary>
public sealed class SdlGamePads : IGamePads, IDisposable
{
    private readonly Log log;
    /// <summary>
    /// Owns its controllers: whatever leaves it has to be disposed. Neither it nor the list of
    /// presses is locked, so calls must not overlap.
    /// </summary>
    private readonly Dictionary<SDL_JoystickID, Controller> devices = [];
    private readonly List<PadButton> presses = [];

    public SdlGamePads(Log log)
    {
        this.log = log;
        // Without it an axis keeps its last value while the window has no focus.
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        // After a failure the object can still be used: it has no devices, and its axes read 0.
        IsAvailable = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        if (!IsAvailable)
            log.Warning($"Game pads cannot be used: {SDL_GetError()}");
    }

    /// <summary>A button of a pad or a transmitter went down.</summary>
    internal event Action<SDL_GamepadButton>? Pressed;

    /// <summary>A pad or a transmitter was plugged in or unplugged.</summary>
    internal event Action? DevicesChanged;

    public IReadOnlyList<string> Names { get; private set; } = [];

    internal bool IsAvailable { get; private set; }

    internal bool AnyConnected => devices.Count > 0;

    /// <summary>
    /// Opposite directions of the D-pad cancel out: right alone gives 1, left alone -1, both 0.
    /// </summary>
    public float GetAxis(PadAxis axis) => axis switch
    {
        PadAxis.Vertical => Strongest<GamePad>(SDL_GAMEPAD_AXIS_LEFTY),
        PadAxis.Horizontal => Strongest<GamePad>(SDL_GAMEPAD_AXIS_LEFTX),
        PadAxis.Right_X => Strongest<GamePad>(SDL_GAMEPAD_AXIS_RIGHTX),
        PadAxis.L_Trigger => Strongest<GamePad>(SDL_GAMEPAD_AXIS_LEFT_TRIGGER),
        PadAxis.R_Trigger => Strongest<GamePad>(SDL_GAMEPAD_AXIS_RIGHT_TRIGGER),
        PadAxis.DPad_X => Held<GamePad>(SDL_GAMEPAD_BUTTON_DPAD_RIGHT) - Held<GamePad>(SDL_GAMEPAD_BUTTON_DPAD_LEFT),
        PadAxis.DPad_Y => Held<GamePad>(SDL_GAMEPAD_BUTTON_DPAD_UP) - Held<GamePad>(SDL_GAMEPAD_BUTTON_DPAD_DOWN),
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    public IReadOnlyList<PadButton> TakePresses()
    {
        var taken = presses.ToArray();
        presses.Clear();
        return taken;
    }

    public void Rumble(TimeSpan duration)
    {
        foreach (var device in devices.Values)
            device.Rumble(duration);
    }

    public void Handle(SDL_Event e)
    {
        switch (e.Type)
        {
            // Pads announce themselves as joysticks too, so this one event serves both kinds.
            // Opening a known device again would overwrite its controller without closing it.
            case SDL_EVENT_JOYSTICK_ADDED when !devices.ContainsKey(e.jdevice.which):
                Add(e.jdevice.which);
                break;
            case SDL_EVENT_JOYSTICK_REMOVED when devices.Remove(e.jdevice.which, out var gone):
                gone.Dispose();
                OnDevicesChanged($"{gone.Name} was unplugged.");
                break;
            // A button without a number, such as one of the D-pad, is not queued but still raises
            // Pressed.
            case SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                if (GamePad.Numbered(e.gbutton.Button) is { } numbered)
                    presses.Add(numbered);
                Pressed?.Invoke(e.gbutton.Button);
                break;
            // A pad sends this event besides its own, so without the check for a transmitter its
            // press would count twice.
            case SDL_EVENT_JOYSTICK_BUTTON_DOWN when devices.GetValueOrDefault(e.jbutton.which) is Transmitter transmitter:
                if (transmitter.OnButtonDown(e.jbutton.button) is { } button)
                    Pressed?.Invoke(button);
                break;
            case SDL_EVENT_JOYSTICK_BUTTON_UP when devices.GetValueOrDefault(e.jbutton.which) is Transmitter transmitter:
                transmitter.OnButtonUp(e.jbutton.button);
                break;
            case SDL_EVENT_JOYSTICK_AXIS_MOTION when devices.GetValueOrDefault(e.jaxis.which) is Transmitter transmitter:
                transmitter.OnAxisMoved(e.jaxis.axis, e.jaxis.value);
                break;
        }
    }

    public void Dispose()
    {
        foreach (var device in devices.Values)
            device.Dispose();
        devices.Clear();
        // Comes after the devices are closed, and only if the start succeeded, since SDL counts
        // the starts and stops of a subsystem.
        if (IsAvailable)
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        IsAvailable = false;
    }

    /// <summary>Of several devices, the one that is pushed furthest counts.</summary>
    internal float Strongest<T>(SDL_GamepadAxis axis) where T : Controller
    {
        float strongest = 0;
        foreach (var device in devices.Values)
        {
            // Compares without the sign but keeps it: 0.4 and -0.7 give -0.7.
            if (device is T)
                strongest = float.MaxMagnitude(strongest, device.Axis(axis));
        }
        return strongest;
    }

    internal float Held<T>(SDL_GamepadButton button) where T : Controller
    {
        foreach (var device in devices.Values)
        {
            if (device is T && device.IsHeld(button))
                return 1;
        }
        return 0;
    }

    private void Add(SDL_JoystickID id)
    {
        if (Controller.Open(id) is not { } device)
        {
            log.Warning($"A game pad cannot be opened: {SDL_GetError()}");
            return;
        }
        // Stored before the news goes out, so that Names and the listeners already find the
        // device.
        devices[id] = device;
        OnDevicesChanged($"{device.Name} is connected.");
    }

    private void OnDevicesChanged(string news)
    {
        log.Info(news);
        // Renewed before the event, so listeners read the current names. It is a new list each
        // time; one handed out earlier does not change.
        Names = [.. devices.Values.OfType<GamePad>().Select(pad => pad.Name)];
        DevicesChanged?.Invoke();
    }
}
