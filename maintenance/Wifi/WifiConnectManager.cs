using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using Robot.Middleware.Snmp;

namespace Pralix.Maintenance;

/// <summary>
/// The screen of the uplink, by which the robot's router joins an outside network. It learns what became of a request
/// only from the polled status. The passwords in that status are never logged or shown.
/// </summary>
public sealed class WifiConnectManager(MainScene main, ScreenContext context) : BasePanel(main.View.wifiSettingPanel, context)
{
    private const string TAG = "WifiConnectManager";
    private const string Connecting = "机器人网络连接中,请稍等......", Disconnecting = "机器人网络断开中,请稍等......";
    private const string NoNetwork = "无网络连接", NoOutsideAccess = "(无法访问外网)";

    private static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(20);
    private static readonly Phrase NothingToRejoin = new(
        "没有可重新加入的网络，请在“加入其他网络”中选择。", "The robot has no network to join again. Choose one in Join Another Network.");

    private WifiSwitchState wifiOnOffSwitchState;
    private string historyWifiName = "", historyWifiPassword = "";
    private string tpLinkIpAdress = context.Utils.TPLINK_HOST_IP;
    private bool isReInputWifiInfo, isDisconnecting;

    /// <summary>The phase of the last request.</summary>
    public enum WifiSwitchState { default_state, start, switching, end }

    public UplinkView View { get; } = new();

    private GrpcClient? grpcClientInstance => main.grpcClient;

    private UplinkView.JoinDialog Join => View.wifiConnectObject;

    private bool IsShownOn
    {
        get => View.two_point_four_G_Wifi_Btn.IsOn;
        set => View.two_point_four_G_Wifi_Btn.IsOn = value;
    }

    private SnmpRequest AlternativeRouter => new() { IpAddress = Context.Utils.AlternativeRouterHost };

    /// <summary>Like the next two, hands on the router's own answer, and is null without a link client.</summary>
    public Task<SnmpResponse>? setRobotConnectWifi(string address, WifiType band, string ssid, string password) =>
        grpcClientInstance?.kestrom_snmp_setRobotConnectWifi(
            new() { IpAddress = address, WifiType = band, Ssid = ssid, Password = password });

    public Task<SnmpResponse>? disconnectWifi() => grpcClientInstance?.kestrom_snmp_disconnectRobotWifi(AlternativeRouter);

    public Task<WifiStatusResponse?>? getRobotConnectStatus() =>
        grpcClientInstance?.kestrom_snmp_getRobotConnectStatus(AlternativeRouter);

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        View.returnButton.Clicked += OnBackBtnClick;
        View.two_point_four_G_Wifi_Btn.Clicked += OnTwoFourPointWifiBtnClick;
        View.five_G_Wifi_Btn.Clicked += OnFiveWifiBtnClick;
        View.wifiInfoInputButton.Clicked += OnInputWifiInfoClick;
        Join.confirmBtn.Clicked += OnWifiConfirmBtnClick;
        Join.cancelBtn.Clicked += OnWifiCancelBtnClick;
        Join.wifiInpuName.Changed += _ => ClearRefusal();
        Join.wifiInputPassword.Changed += _ => ClearRefusal();
        View.resetHintDialog.confirmButton.Clicked += OnWifiResetConfirmBtnClick;
        View.resetHintDialog.cancelButton.Clicked += OnWifiResetCancelBtnClick;

        grpcClientInstance?.getRobotConnectWifiStatus();
        ChooseRouter();
    }

    protected override void FrameStep()
    {
        if (grpcClientInstance is { RobotName: not "" and var name })
            View.robotName.Text = name;
        if (grpcClientInstance?.WifiStatusResponseReply is { } status)
        {
            Remember(status);
            if (status.IsLinked)
                ShowLinked(status);
            else
                ShowUnlinked(status);
        }
        if (View.loadingPanel.Shown)
            View.loadingImage.Step();
    }

    protected override void OnTeardown() => Clock.CancelInvoke(Countdown);

    private static string Either(string first, string second) => first != "" ? first : second;

    private void ChooseRouter()
    {
        var alternative = Context.Utils.AlternativeRouterHost;
        // With its dot, "10.0.11." takes 10.0.11.5 and not 10.0.110.5.
        var subnet = string.Join('.', alternative.Split('.').Take(3)) + ".";
        if (subnet == "." || !Context.Addresses.GetMotionHost().StartsWith(subnet, StringComparison.Ordinal))
            return;
        tpLinkIpAdress = alternative;
        Log.Debug($"{TAG} tpLinkIpAdress: {tpLinkIpAdress}");
    }

    private void Remember(WifiStatusResponse status)
    {
        if (status.Wifi5GName != "")
            (historyWifiName, historyWifiPassword) = (status.Wifi5GName, status.Wifi5GPass);
        else if (status.Wifi24GName != "")
            (historyWifiName, historyWifiPassword) = (status.Wifi24GName, status.Wifi24GPass);
    }

    private void ShowLinked(WifiStatusResponse status)
    {
        View.wifiName.Text = Either(status.Wifi5GName, status.Wifi24GName);
        // A router that was told to disconnect goes on reporting its link for a while.
        if (IsShownOn || isDisconnecting)
            return;
        SeeOutcome(linked: true);
        View.loadingPanel.Shown = Join.Shown = false;
    }

    private void ShowUnlinked(WifiStatusResponse status)
    {
        if (IsShownOn || isDisconnecting)
        {
            SeeOutcome(linked: false);
            // On its way to another network the router first drops the old one.
            View.loadingPanel.Shown &= isReInputWifiInfo;
        }
        var failed = robotCommands["wifi_connect_error_hint"];
        if (status.ErrorCode != 0 && wifiOnOffSwitchState == WifiSwitchState.end && Context.UIUtil.Toast?.text.Text != failed)
            ErrorToast(failed);
        var name = Either(status.Wifi24GName, status.Wifi5GName);
        View.wifiName.Text = name == "" ? NoNetwork : name + NoOutsideAccess;
    }

    private void SeeOutcome(bool linked)
    {
        (IsShownOn, isDisconnecting) = (linked, false);
        if (wifiOnOffSwitchState == WifiSwitchState.start)
            wifiOnOffSwitchState = WifiSwitchState.end;
    }

    private void OnTwoFourPointWifiBtnClick()
    {
        if (!IsShownOn)
        {
            // A network remembered without a password is an open one, and is joined again as such.
            if (!Connect(historyWifiName, historyWifiPassword) && grpcClientInstance is not null)
                ErrorToast(robotCommands[NothingToRejoin], seconds: 5);
            return;
        }
        IsShownOn = false;
        if (grpcClientInstance is not { } client)
            return;
        Tell(CommandTexts.LeaveNetwork, client.disConnectRobotWifi(), EndRequestIfFailed);
        isReInputWifiInfo = false;
        BeginRequest(disconnecting: true);
    }

    /// <summary>What the router cannot take is not sent: the dialog stays, with its fields as typed and the reason.</summary>
    private void OnWifiConfirmBtnClick()
    {
        var (name, password) = (Join.wifiInpuName.Text, Join.wifiInputPassword.Text);
        if (NetworkRules.Refusal(name, password) is var (field, reason))
        {
            Join.refusal.Text = robotCommands[reason];
            (field == NetworkRules.Field.Name ? Join.wifiInpuName : Join.wifiInputPassword).IsInvalid = true;
            return;
        }
        if (Connect(name, password))
            (Join.Shown, isReInputWifiInfo) = (false, true);
    }

    private void ClearRefusal()
    {
        Join.refusal.Text = "";
        Join.wifiInpuName.IsInvalid = Join.wifiInputPassword.IsInvalid = false;
    }

    /// <summary>An empty password joins an open network.</summary>
    private bool Connect(string name, string password)
    {
        if (name == "" || grpcClientInstance is not { } client)
            return false;
        Tell(CommandTexts.JoinNetwork, client.setRobotConnectWifi(tpLinkIpAdress, WifiType.Wifi5G, name, password),
            EndRequestIfFailed);
        BeginRequest(disconnecting: false);
        return true;
    }

    private void BeginRequest(bool disconnecting)
    {
        (wifiOnOffSwitchState, isDisconnecting) = (WifiSwitchState.start, disconnecting);
        (View.loadingText.Text, View.loadingPanel.Shown) = (disconnecting ? Disconnecting : Connecting, true);
        Clock.CancelInvoke(Countdown);
        Clock.Invoke(Countdown, RequestLimit);
    }

    /// <summary>A request that the router did not take has nothing more to wait for; its failure has been told.</summary>
    private void EndRequestIfFailed(CommandOutcome outcome)
    {
        if (!outcome.Failed || wifiOnOffSwitchState != WifiSwitchState.start)
            return;
        Clock.CancelInvoke(Countdown);
        Countdown();
    }

    /// <summary>Runs when a request's time is up.</summary>
    private void Countdown()
    {
        Log.Debug($"{TAG} the countdown has ended");
        (wifiOnOffSwitchState, isDisconnecting, View.loadingPanel.Shown) = (WifiSwitchState.end, false, false);
    }

    private void OnInputWifiInfoClick() => Join.Shown = true;

    private void OnWifiCancelBtnClick() => Join.Shown = false;

    private void OnFiveWifiBtnClick() => View.five_G_Wifi_Btn.IsOn = !View.five_G_Wifi_Btn.IsOn;

    private void OnBackBtnClick() => Node.Shown = false;

    private void OnWifiResetConfirmBtnClick() => Context.Devices.Activity.exitApp();

    private void OnWifiResetCancelBtnClick() => View.resetHintDialog.Shown = false;
}
