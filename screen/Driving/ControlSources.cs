using Pralix.Host;
using Rcentry;

namespace Pralix.Screen;

/// <summary>How the control-source button shows each source that the robot can report, and how a sentence names it.</summary>
public static class ControlSources
{
    public const string UnknownIcon = "button_no_source";

    /// <summary>Read in every frame, so it builds nothing.</summary>
    public static string IconOf(NavOrJoy source) => source switch
    {
        NavOrJoy.JoyControl => "button_controller",
        NavOrJoy.NavControl => "button_Nav",
        NavOrJoy.UwbControl => "button_Uwb",
        _ => UnknownIcon,
    };

    public static Phrase NameOf(NavOrJoy source) => source switch
    {
        NavOrJoy.JoyControl => new("手控", "the joystick"),
        NavOrJoy.NavControl => new("导航", "navigation"),
        NavOrJoy.UwbControl => new("UWB跟随", "UWB following"),
        NavOrJoy.NallControl => new("无控制源", "no control source"),
        _ => new($"未知控制源（{(int)source}）", $"an unknown control source ({(int)source})"),
    };

    /// <param name="recent">How many times the robot has changed its source by itself lately, this change included.</param>
    public static Phrase ChangedByRobot(NavOrJoy from, NavOrJoy to, int recent, TimeSpan lately)
    {
        var (was, now, seconds) = (NameOf(from), NameOf(to), (int)lately.TotalSeconds);
        return new(
            $"机器人自行将控制源从{was.Chinese}切换为{now.Chinese}。可点击控制源按钮重新选择，或按 STOP 急停。"
            + (recent > 1 ? $"{seconds}秒内已自行切换{recent}次。" : ""),
            $"The robot switched its control source from {was.English} to {now.English} by itself. Press the "
            + "control-source button to choose the source again, or STOP to halt the robot."
            + (recent > 1 ? $" It has switched by itself {recent} times in the last {seconds} s." : ""));
    }

    public static Phrase NotFollowed(NavOrJoy asked, NavOrJoy reported)
    {
        var (to, still) = (NameOf(asked), NameOf(reported));
        return new(
            $"机器人未接受切换到{to.Chinese}，仍报告{still.Chinese}。点击控制源按钮可重试。",
            $"The robot has not taken the hand-over to {to.English}: it still reports {still.English}. "
            + "Press the control-source button to try again.");
    }
}
