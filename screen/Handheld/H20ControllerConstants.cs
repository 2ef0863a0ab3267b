using System.Numerics;

namespace Pralix.Screen;

/// <summary>The layout of the controller's float answer. The message that drives the robot has another.</summary>
public static class H20ControllerConstants
{
    public const int CHANNEL_LEFT_STICK_HORIZONTAL = 0, CHANNEL_LEFT_STICK_VERTICAL = 1;
    public const int CHANNEL_RIGHT_STICK_HORIZONTAL = 2, CHANNEL_RIGHT_STICK_VERTICAL = 3;
    public const int CHANNEL_A_BUTTON = 4, CHANNEL_B_BUTTON = 5, CHANNEL_X_BUTTON = 6, CHANNEL_Y_BUTTON = 7;
    public const int CHANNEL_L1_BUTTON = 8, CHANNEL_R1_BUTTON = 9, CHANNEL_L2_TRIGGER = 10, CHANNEL_R2_TRIGGER = 11;
    public const int CHANNEL_DPAD_HORIZONTAL = 12, CHANNEL_DPAD_VERTICAL = 13;
    public const int CHANNEL_BACK_BUTTON = 14, CHANNEL_START_BUTTON = 15;
    public const int TOTAL_CHANNELS = 16;
    public const string MODE_STANDARD = "standard", MODE_CUSTOM = "custom";
    public const float STICK_DEADZONE = 0.05f;

    /// <summary>Runs from 0 at the dead zone's edge to 1 at full deflection.</summary>
    public static float ApplyDeadzone(float value) =>
        Math.Abs(value) < STICK_DEADZONE ? 0 : (Math.Abs(value) - STICK_DEADZONE) * Math.Sign(value) / (1 - STICK_DEADZONE);

    public static Vector2 ProcessStickInput(float x, float y)
    {
        var stick = new Vector2(ApplyDeadzone(x), ApplyDeadzone(y));
        return stick.Length() > 1 ? Vector2.Normalize(stick) : stick;
    }
}
