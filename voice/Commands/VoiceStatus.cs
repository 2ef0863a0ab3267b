/*
 * Holds the fixed messages of the voice screen and builds the one that depends on the settings.
 * VoiceController picks one of them each frame and VoiceView draws its icon, colour and two texts,
 * each given in Chinese and English. NotSetUp wraps the line from SettingsProblem in a status,
 * while the speech test shows that line by itself.
 */
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>What the voice screen says about itself: a heading, and one line with the reason or the remedy.</summary>
public sealed record VoiceStatus(string Icon, Color Color, Phrase Heading, Phrase Line)
{
    private const int NamesInALine = 2;

    private static readonly Phrase SayItAgain = new("这句话没有执行，请再说一遍。", "That sentence was not carried out. Please say it again.");

    public static readonly VoiceStatus Listening = new(
        "microphone", Theme.Good, new("正在聆听", "Listening"),
        new("说完一句话后请稍作停顿。", "Say a sentence in Mandarin, then pause."));

    public static readonly VoiceStatus Busy = new(
        "microphone", Theme.Accent, new("正在识别…", "Working out what you said…"),
        new("语音指令需要几秒钟，紧急情况请按 STOP。", "A spoken command takes a few seconds. In danger, press STOP."));

    /// <summary>
    /// The 30 seconds in both texts repeat RateLimitPause in VoiceController; change them together.
    /// </summary>
    public static readonly VoiceStatus RateLimited = new(
        "microphone", Theme.Warning, new("对话服务繁忙", "The chat service is busy"),
        new("这句话将在 30 秒内重新发送，届时仍可能执行。", "That sentence is sent again within 30 seconds, and may then be carried out."));

    public static readonly VoiceStatus RecognitionFailed =
        new("microphone", Theme.Warning, new("语音识别失败", "Speech recognition failed"), SayItAgain);

    public static readonly VoiceStatus ChatFailed =
        new("microphone", Theme.Warning, new("对话服务出错", "The chat service failed"), SayItAgain);

    public static readonly VoiceStatus NoMicrophone = new(
        "microphone_off", Theme.Warning, new("没有麦克风", "No microphone"),
        new("请连接麦克风，然后重新打开此页面。", "Connect a microphone and open this screen again."));

    public static readonly VoiceStatus Stopped = new(
        "microphone_off", Theme.Fault, new("机器人已急停", "The robot is in emergency stop"),
        new("语音指令将被丢弃。请回到主界面解除急停。", "Spoken commands are dropped. Release the stop on the driving screen."));

    public static readonly VoiceStatus NoLink = new(
        "microphone_off", Theme.Fault, new("机器人没有响应", "The robot does not answer"),
        new("连接恢复之前，语音指令将被丢弃。", "Spoken commands are dropped until the link is back."));

    /// <returns>Null when all the services can be used.</returns>
    public static VoiceStatus? NotSetUp(params CloudService[] services) =>
        SettingsProblem(services) is { } line
            ? new("microphone_off", Theme.Warning, new("语音控制尚未配置", "Voice control is not set up"), line)
            : null;

    /// <summary>
    /// Missing settings are reported before unencrypted ones, and null means that neither was
    /// found.
    /// </summary>
    public static Phrase? SettingsProblem(params CloudService[] services)
    {
        // Services may name the same setting, which must be listed and counted once.
        var missing = services.SelectMany(service => service.MissingSettings).Distinct().ToList();
        // With five missing, two are named and more is 3. With one missing, more is -1, so the
        // shorter text below is used.
        var (names, more) = (string.Join(", ", missing.Take(NamesInALine)), missing.Count - NamesInALine);
        if (more > 0)
            return new($"缺少设置：{names}，另有 {more} 项见日志", $"Missing settings: {names} and {more} more (see the log)");
        if (missing.Count > 0)
            return new($"缺少设置：{names}", $"Missing settings: {names}");
        // OfType drops the nulls of services without such a setting, and the first name left is
        // reported.
        return services.Select(service => service.UnencryptedSetting).OfType<string>().FirstOrDefault() is { } name
            ? new($"设置 {name} 必须使用加密连接（https 或 wss）。", $"The setting {name} must use encryption (https or wss).")
            : null;
    }
}
