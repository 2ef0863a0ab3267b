using Pralix.Host;
using SDL;
using static SDL.SDL3;
using static SDL.SDL_GamepadAxis;
using static SDL.SDL_GamepadButton;

namespace Pralix.Desktop;

/// <summary>One connected device, read as if it were a game pad. Sticks run from -1 to 1, up and right positive.</summary>
internal abstract unsafe class Controller(SDL_Joystick* joystick) : IDisposable
{
    /// <summary>Wide enough for a worn stick, which does not come back to the very centre.</summary>
    protected const float DeadZone = 0.12f;

    public string Name { get; } = SDL_GetJoystickName(joystick) is { Length: > 0 } name ? name : "Game pad";

    protected SDL_Joystick* Joystick => joystick;

    /// <returns>Nothing when the device has gone again or may not be read.</returns>
    public static Controller? Open(SDL_JoystickID id) =>
        SDL_IsGamepad(id) ? SDL_OpenGamepad(id) is var pad && pad is not null ? new GamePad(pad) : null
        : SDL_OpenJoystick(id) is var joystick && joystick is not null ? new Transmitter(joystick) : null;

    public float Axis(SDL_GamepadAxis axis)
    {
        var value = Math.Clamp(Read(axis), -1, 1);
        return Math.Abs(value) <= DeadZone ? 0 : Math.Sign(value) * (Math.Abs(value) - DeadZone) / (1 - DeadZone);
    }

    public abstract bool IsHeld(SDL_GamepadButton button);

    public void Rumble(TimeSpan duration) => SDL_RumbleJoystick(joystick, 0x8000, 0x8000, (uint)duration.TotalMilliseconds);

    public abstract void Dispose();

    protected abstract float Read(SDL_GamepadAxis axis);
}

internal sealed unsafe class GamePad(SDL_Gamepad* pad) : Controller(SDL_GetGamepadJoystick(pad))
{
    public static PadButton? Numbered(SDL_GamepadButton button) => button switch
    {
        SDL_GAMEPAD_BUTTON_SOUTH => PadButton.South,
        SDL_GAMEPAD_BUTTON_EAST => PadButton.East,
        SDL_GAMEPAD_BUTTON_WEST => PadButton.West,
        SDL_GAMEPAD_BUTTON_NORTH => PadButton.North,
        SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        SDL_GAMEPAD_BUTTON_BACK => PadButton.Back,
        SDL_GAMEPAD_BUTTON_GUIDE => PadButton.Guide,
        SDL_GAMEPAD_BUTTON_LEFT_STICK => PadButton.LeftStick,
        SDL_GAMEPAD_BUTTON_RIGHT_STICK => PadButton.RightStick,
        SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        _ => null,
    };

    public override bool IsHeld(SDL_GamepadButton button) => SDL_GetGamepadButton(pad, button);

    public override void Dispose() => SDL_CloseGamepad(pad);

    protected override float Read(SDL_GamepadAxis axis) =>
        SDL_GetGamepadAxis(pad, axis) / (axis is SDL_GAMEPAD_AXIS_LEFTY or SDL_GAMEPAD_AXIS_RIGHTY ? -32767f : 32767f);
}

/// <summary>A radio transmitter on USB: a joystick that SDL has no pad layout for, its axes in the order AETR.</summary>
internal sealed unsafe class Transmitter(SDL_Joystick* joystick) : Controller(joystick)
{
    private static readonly SDL_GamepadAxis[] Axes =
        [SDL_GAMEPAD_AXIS_RIGHTX, SDL_GAMEPAD_AXIS_RIGHTY, SDL_GAMEPAD_AXIS_LEFTY, SDL_GAMEPAD_AXIS_LEFTX];

    /// <summary>The pad button that each of its first buttons stands for. The next two stand for the triggers.</summary>
    private static readonly SDL_GamepadButton[] Buttons =
    [
        SDL_GAMEPAD_BUTTON_EAST, SDL_GAMEPAD_BUTTON_NORTH, SDL_GAMEPAD_BUTTON_DPAD_UP, SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER, SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
    ];

    private readonly bool[] seenCentred = new bool[Axes.Length];

    // SDL reports a switch that is on at plugging in as going down. Taken for a press, it would release an emergency stop.
    private readonly HashSet<int> onFromTheStart = HeldButtons(joystick);

    /// <returns>The pad button that was pressed by it, if any.</returns>
    public SDL_GamepadButton? OnButtonDown(int button) =>
        button < Buttons.Length && !onFromTheStart.Contains(button) ? Buttons[button] : null;

    public void OnButtonUp(int button) => onFromTheStart.Remove(button);

    /// <summary>
    /// A throttle has no spring and usually rests at the bottom, which would be full speed backward. So a stick counts
    /// only once it has reported the centre.
    /// </summary>
    public void OnAxisMoved(int axis, short value)
    {
        if (axis < Axes.Length && Math.Abs(value / 32767f) <= DeadZone)
            seenCentred[axis] = true;
    }

    public override bool IsHeld(SDL_GamepadButton button) =>
        Array.IndexOf(Buttons, button) is >= 0 and var index && IsHeld(index);

    public override void Dispose() => SDL_CloseJoystick(Joystick);

    protected override float Read(SDL_GamepadAxis axis) => Array.IndexOf(Axes, axis) switch
    {
        < 0 => IsHeld(Buttons.Length + (axis == SDL_GAMEPAD_AXIS_LEFT_TRIGGER ? 0 : 1)) ? 1 : 0,
        var index => seenCentred[index] ? SDL_GetJoystickAxis(Joystick, index) / 32767f : 0,
    };

    private static HashSet<int> HeldButtons(SDL_Joystick* device) =>
        [.. Enumerable.Range(0, Buttons.Length).Where(button => SDL_GetJoystickButton(device, button))];

    private bool IsHeld(int button) => SDL_GetJoystickButton(Joystick, button);
}
