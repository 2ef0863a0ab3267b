using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>
/// Edits netip.txt. A field is saved when its editing ends, and says whether it was; an empty one shows the default that
/// stands in for it.
/// </summary>
public sealed class AddressPanel(Node ipSetPanel, ScreenContext context) : BasePanel(ipSetPanel, context)
{
    private static readonly Phrase NotAnAddress = new("未保存：不是有效的IPv4地址", "Not saved: this is not an IPv4 address.");
    private static readonly Phrase NotAStream = new(
        "未保存：既不是IPv4地址，也不是 rtsp 网址", "Not saved: this is neither an IPv4 address nor an rtsp URL.");
    private static readonly Phrase NotALogin = new("未保存：须为“用户名:密码”", "Not saved: this is not user:password.");
    private static readonly Phrase NotOneLine = new("未保存：值不能含有换行", "Not saved: a value must not contain a line break.");
    private static readonly Phrase NotSaved = new("未保存：无法写入 netip.txt：{0}。", "Not saved: netip.txt cannot be written: {0}.");
    private static readonly Phrase Saved = new("已保存，重启应用后生效。", "Saved; it takes effect when the app is next started.");
    private static readonly Phrase NotRead = new(
        "无法读取 netip.txt：{0}。保存任一项即重写该文件。", "netip.txt cannot be read: {0}. Saving a field writes it anew.");
    private static readonly Phrase NotUsed = new("标红的值未被采用，已改用默认值。", "The values marked in red are not used; the defaults stand in for them.");
    private static readonly Phrase LinesNotUsed = new(
        "netip.txt 中有些行不是设置，未被采用；驾驶界面列出了它们。",
        "Some lines of netip.txt hold no setting and are not used; the driving panel names them.");
    private static readonly Phrase TooLarge = new(
        "netip.txt 大于 64 KB，未被读取；保存任一项即重写该文件。", "netip.txt is larger than 64 KB and was not read; saving a field writes it anew.");
    private static readonly Phrase SomethingWrong = new("发生了意外错误，详见日志", "something unexpected went wrong, which the log names");

    public AddressView View { get; } = new();

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        var (file, defaults) = (Context.Addresses, Context.Utils);
        View.returnButton.Clicked += OnIpSetPanelReturnBtnClick;
        Bind(View.motionHost, NetIPManager.MotionHost, file.OnMotionHostEndEdit, defaults.MC_HOST_IP, NotAnAddress);
        Bind(View.perceptionHost, NetIPManager.PerceptionHost, file.OnPerceptionHostEndEdit, defaults.PERCEPTION_HOST_IP,
            NotAnAddress);
        Bind(View.jetson, NetIPManager.Jetson, file.OnJetsonEndEdit, "", NotAnAddress);
        Bind(View.hikHost, NetIPManager.HikHost, file.OnHikHostEndEdit, defaults.PERCEPTION_HOST_IP, NotAnAddress);
        Bind(View.hikRtspHost, NetIPManager.HikRtspHost, file.OnHikRtspHostEndEdit, defaults.HIK_STREAM_HOST_IP, NotAStream);
        Bind(View.hikPass, NetIPManager.HikPass, file.OnHikPassEndEdit, robotCommands[new Phrase("用户名:密码", "user:password")],
            NotALogin);
        if (Guarded("the file's state", () => StateOfFile(file)) is { } state)
            ErrorToast(robotCommands[state], seconds: 4);
    }

    /// <summary>What the panel says of the file as a whole when it opens; null where all of it is used.</summary>
    private static Phrase? StateOfFile(NetIPManager file) =>
        file.IsTooLarge ? TooLarge
        : file.Unreadable is { } why ? Format(NotRead, why)
        : file.RefusedLines is not [] ? NotUsed
        : file.UntakenLines is not [] ? LinesNotUsed
        : null;

    /// <param name="wrongKind">What is said of a value that is not of the kind that the key takes.</param>
    private void Bind(TextField field, string key, Func<string, bool> save, string placeholder, Phrase wrongKind)
    {
        // A stored value that is not used is marked as a typed one that is not saved.
        var (text, refused) = Guarded(key, () => (Context.Addresses.GetConfigValue(key), Context.Addresses.IsRefused(key)));
        (field.Text, field.IsInvalid) = (text ?? "", refused);
        field.Placeholder = placeholder;
        var (stored, storedIsInvalid) = (field.Text, field.IsInvalid);
        field.EditEnded += value =>
        {
            if (value == stored)
            {
                field.IsInvalid = storedIsInvalid;
                return;
            }
            field.IsInvalid = !Guarded(key, () => save(value));
            if (!field.IsInvalid)
            {
                (stored, storedIsInvalid) = (value, false);
                Toast(robotCommands[Saved]);
            }
            else
            {
                ErrorToast(robotCommands[Refusal(key, value, wrongKind)], seconds: 3);
            }
        };
    }

    private Phrase Refusal(string key, string value, Phrase wrongKind) =>
        Utils.HasLineBreak(value) ? NotOneLine
        : !NetIPManager.Takes(key, value) ? wrongKind
        : Format(NotSaved, Context.Addresses.SaveFailure ?? SomethingWrong);

    /// <summary>
    /// Whatever the file does, the panel sets up whole and each field saves or refuses: a failure here is logged and
    /// taken for an empty field, or a value not saved.
    /// </summary>
    private T? Guarded<T>(string what, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            Log.Error($"IP Settings, {what}: {e.Message}");
            return default;
        }
    }

    private static Phrase Format(Phrase phrase, Phrase cause) =>
        new(string.Format(phrase.Chinese, cause.Chinese), string.Format(phrase.English, cause.English));

    private void OnIpSetPanelReturnBtnClick() => Node.Shown = false;
}
