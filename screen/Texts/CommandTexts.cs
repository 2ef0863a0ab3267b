using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The names of the commands that a press sends, as a failure names them, and the sentences that tell it.</summary>
public static class CommandTexts
{
    public static readonly Phrase Refused = new("机器人拒绝了“{0}”：{1}", "The robot refused {0}: {1}");

    public static readonly Phrase NotAnswered = new(
        "机器人未回应“{0}”，无法确定是否已执行，请查看机器人报告的状态。",
        "The robot did not answer {0}, so whether it was done is not known. See what the robot reports.");

    public static readonly Phrase Enable = Texts.Of("enable"), Disable = Texts.Of("disable");
    public static readonly Phrase Dock = Texts.Of("charge"), Undock = Texts.Of("exit_charge");
    public static readonly Phrase CancelDocking = new("取消上桩", "Cancel Docking");
    public static readonly Phrase ToNavigation = new("交由导航控制", "the hand-over to navigation");
    public static readonly Phrase ToJoystick = new("收回手柄控制", "the hand-over to the joystick");
    public static readonly Phrase ClearError = new("清除错误", "Clear Error");
    public static readonly Phrase CentreCameraHead = new("云台回中", "Centre the Camera Head");
    public static readonly Phrase StairHeight = Texts.Of("stair_height_level");
    public static readonly Phrase Calibrate = Texts.Of("initpose"), ZeroTorque = Texts.Of("reset_torque_sensors");
    public static readonly Phrase ResetEncoders = Texts.Of("encoder_reset");
    public static readonly Phrase JoinNetwork = new("连接机器人网络", "Join Network");
    public static readonly Phrase LeaveNetwork = new("断开机器人网络", "Leave Network");

    /// <summary>A switch that is turned on or off, as "Obstacle Guard On".</summary>
    public static Phrase Switch(Phrase feature, bool on) =>
        new($"{feature.Chinese}：{(on ? "开" : "关")}", $"{feature.English} {(on ? "On" : "Off")}");

    public static Phrase Light(bool on) => Switch(new("灯光", "Light"), on);

    /// <summary>A gesture or a face, by its name in the text table.</summary>
    public static Phrase Named(string key) => Texts.Of(key);
}
