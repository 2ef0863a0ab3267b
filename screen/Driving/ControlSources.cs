using Pralix.Host;
using Rcentry;

namespace Pralix.Screen;

/// <summary>How the control-source button shows each source that the robot can report, and how a sentence names it.</summary>
public static class ControlSources
{
    public const string UnknownIcon = "button_no_source";

    public static (string Icon, Phrase Name) Of(NavOrJoy source) => source switch
    {
        NavOrJoy.JoyControl => ("button_controller", new("手控", "the joystick")),
        NavOrJoy.NavControl => ("button_Nav", new("导航", "navigation")),
        NavOrJoy.UwbControl => ("button_Uwb", new("UWB跟随", "UWB following")),
        NavOrJoy.NallControl => (UnknownIcon, new("无控制源", "no control source")),
        _ => (UnknownIcon, new($"未知控制源（{(int)source}）", $"an unknown control source ({(int)source})")),
    };

    public static Phrase NotFollowed(NavOrJoy asked, NavOrJoy reported)
    {
        var (to, still) = (Of(asked).Name, Of(reported).Name);
        return new(
            $"机器人未接受切换到{to.Chinese}，仍报告{still.Chinese}。点击控制源按钮可重试。",
            $"The robot has not taken the hand-over to {to.English}: it still reports {still.English}. "
            + "Press the control-source button to try again.");
    }
}
