using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>
/// Edits netip.txt. A field is saved when its editing ends; an empty one shows the default that stands in for it.
/// </summary>
public sealed class AddressPanel(Node ipSetPanel, ScreenContext context) : BasePanel(ipSetPanel, context)
{
    private static readonly Phrase NotAnAddress = new("未保存：不是有效的IPv4地址", "Not saved: this is not an IPv4 address.");
    private static readonly Phrase NotOneLine = new("未保存：值不能含有换行", "Not saved: a value must not contain a line break.");
    private static readonly Phrase NotSaved = new("未保存：无法写入 netip.txt", "Not saved: netip.txt cannot be written.");
    private static readonly Phrase NotRead = new("无法读取 netip.txt", "netip.txt cannot be read.");

    public AddressView View { get; } = new();

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        var (file, defaults) = (Context.Addresses, Context.Utils);
        View.returnButton.Clicked += OnIpSetPanelReturnBtnClick;
        Bind(View.motionHost, NetIPManager.MotionHost, file.OnMotionHostEndEdit, defaults.MC_HOST_IP, isIPv4: true);
        Bind(View.perceptionHost, NetIPManager.PerceptionHost, file.OnPerceptionHostEndEdit, defaults.PERCEPTION_HOST_IP,
            isIPv4: true);
        Bind(View.jetson, NetIPManager.Jetson, file.OnJetsonEndEdit, "", isIPv4: true);
        Bind(View.hikHost, NetIPManager.HikHost, file.OnHikHostEndEdit, defaults.PERCEPTION_HOST_IP);
        Bind(View.hikRtspHost, NetIPManager.HikRtspHost, file.OnHikRtspHostEndEdit, defaults.HIK_STREAM_HOST_IP);
        Bind(View.hikPass, NetIPManager.HikPass, file.OnHikPassEndEdit, robotCommands[new Phrase("用户名:密码", "user:password")]);
    }

    private void Bind(TextField field, string key, Func<string, bool> save, string placeholder, bool isIPv4 = false)
    {
        SetInputFieldValue(field, key);
        field.Placeholder = placeholder;
        var stored = field.Text;
        field.EditEnded += value =>
        {
            field.IsInvalid = value != stored && !save(value);
            if (!field.IsInvalid)
                stored = value;
            else
                ErrorToast(robotCommands[Refusal(value, isIPv4)], seconds: 3);
        };
    }

    private static Phrase Refusal(string value, bool isIPv4) =>
        isIPv4 && !Utils.IsValidIPv4(value) ? NotAnAddress : Utils.HasLineBreak(value) ? NotOneLine : NotSaved;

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
