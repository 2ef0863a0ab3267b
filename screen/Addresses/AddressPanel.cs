using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>
/// Edits netip.txt. A field is saved when its editing ends; an empty one shows the default that stands in for it.
/// </summary>
public sealed class AddressPanel(Node ipSetPanel, ScreenContext context) : BasePanel(ipSetPanel, context)
{
    private static readonly Phrase NotAnAddress = new("未保存：不是有效的IPv4地址", "Not saved: this is not an IPv4 address.");
    private static readonly Phrase NotALogin = new("未保存：须为“用户名:密码”", "Not saved: this is not user:password.");
    private static readonly Phrase NotOneLine = new("未保存：值不能含有换行", "Not saved: a value must not contain a line break.");
    private static readonly Phrase NotSaved = new("未保存：无法写入 netip.txt", "Not saved: netip.txt cannot be written.");
    private static readonly Phrase NotRead = new("无法读取 netip.txt", "netip.txt cannot be read.");
    private static readonly Phrase NotUsed = new("标红的值未被采用，已改用默认值。", "The values marked in red are not used; the defaults stand in for them.");
    private static readonly Phrase TooLarge = new(
        "netip.txt 大于 64 KB，未被读取；保存任一项即重写该文件。", "netip.txt is larger than 64 KB and was not read; saving a field writes it anew.");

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
        Bind(View.hikHost, NetIPManager.HikHost, file.OnHikHostEndEdit, defaults.PERCEPTION_HOST_IP);
        Bind(View.hikRtspHost, NetIPManager.HikRtspHost, file.OnHikRtspHostEndEdit, defaults.HIK_STREAM_HOST_IP);
        Bind(View.hikPass, NetIPManager.HikPass, file.OnHikPassEndEdit, robotCommands[new Phrase("用户名:密码", "user:password")],
            NotALogin);
        if (file.IsTooLarge || file.RefusedLines is not [])
            ErrorToast(robotCommands[file.IsTooLarge ? TooLarge : NotUsed], seconds: 4);
    }

    /// <param name="wrongKind">What is said of a value that is not of the kind that the key takes.</param>
    private void Bind(TextField field, string key, Func<string, bool> save, string placeholder, Phrase? wrongKind = null)
    {
        SetInputFieldValue(field, key);
        field.Placeholder = placeholder;
        // A stored value that is not used is marked as a typed one that is not saved.
        field.IsInvalid = Context.Addresses.IsRefused(key);
        var (stored, storedIsInvalid) = (field.Text, field.IsInvalid);
        field.EditEnded += value =>
        {
            if (value == stored)
            {
                field.IsInvalid = storedIsInvalid;
                return;
            }
            field.IsInvalid = !save(value);
            if (!field.IsInvalid)
                (stored, storedIsInvalid) = (value, false);
            else
                ErrorToast(robotCommands[Refusal(key, value, wrongKind)], seconds: 3);
        };
    }

    private static Phrase Refusal(string key, string value, Phrase? wrongKind) =>
        wrongKind is not null && !NetIPManager.IsOfKind(key, value) ? wrongKind
        : Utils.HasLineBreak(value) ? NotOneLine
        : NotSaved;

    private void SetInputFieldValue(TextField field, string key)
    {
        try
        {
            field.Text = Context.Addresses.GetConfigValue(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{key} was not read: {e.Message}");
            ErrorToast(robotCommands[NotRead], seconds: 4);
        }
    }

    private void OnIpSetPanelReturnBtnClick() => Node.Shown = false;
}
