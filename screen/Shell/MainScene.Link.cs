/*
 * Leads from the Wi-Fi panel to a linked robot and back. While that panel is up, the frame loop
 * calls updateWiFiPanel, which reads the network name and, on a robot's network, makes or reuses
 * the one GrpcClient, starts its loops and shows the driving panel. Once a client exists,
 * CheckGrpcStatus judges its MotionHostStatus in the frame loop, whichever panel is shown. A loss
 * raises a notice while the robot's network is still joined; otherwise it leads back to the Wi-Fi
 * panel, where linking begins again.
 */
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

public delegate GrpcClient LinkFactory(string robotIPAddress, string hikControllIPAddress);

// From the Wi-Fi panel to the driving panel and back: finding the model, linking, and watching the link.
public sealed partial class MainScene
{
    private const string MXKW = "MX", NVKW = "NV", NVPLUSKW = "NV_Plus";

    private static readonly TimeSpan PauseAfterFailedLink = TimeSpan.FromSeconds(5);
    private static readonly Phrase LinkFailed = new(
        "无法连接机器人：发生了意外错误，详见日志。", "Could not link to the robot: something unexpected went wrong, which the log names.");
    private static readonly Phrase NoWifiSettings = new(
        "找不到WiFi设置程序。请在系统自带的设置中连接机器人的WiFi，或以 --NetworkName 启动本应用。",
        "No Wi-Fi settings program was found. Join the robot's network from the system's own settings, "
        + "or start the app with --NetworkName.");

    private readonly LinkFactory connect;
    private readonly WiFiManager wifiManager;
    private readonly Language language;
    /// <summary>
    /// Only a failed link moves this forward; until Clock.Now reaches it, updateWiFiPanel keeps its
    /// toast up and does not link.
    /// </summary>
    private TimeSpan nextLinkAttempt;
    /// <summary>
    /// The status seen at the last check, kept so that Announce logs changes rather than every
    /// frame.
    /// </summary>
    private messageStatus announcedStatus;
    /// <summary>
    /// Set by a failure status and cleared by the next success or by a new link; other statuses
    /// leave it alone.
    /// </summary>
    private bool linkLost;

    public enum PralixType { MX = 1, NV = 2, NV_Plus = 3 }

    public enum LinkedWiFiType { wifiNotEnabled = 1, adHoc = 2, pralix = 3, other = 4 }

    public enum ToastType { scanFailure = 1, findFailure = 2 }

    /// <summary>From the first link until the exit.</summary>
    public GrpcClient? grpcClient { get; private set; }

    public PralixType CurrentPralixType { get; private set; } = PralixType.MX;

    public string currentSSID { get; private set; } = "";

    /// <summary>
    /// More than a query: it also overwrites currentSSID, the robot name in language and, if a
    /// model is recognised, CurrentPralixType. A missing name becomes an empty string. Any scan
    /// result but Success ends it before the model is judged.
    /// </summary>
    public LinkedWiFiType CheckWiFiStatus()
    {
        Log.Trace($"{TAG}currentSSID: {currentSSID}");
        var result = wifiManager.GetCurrentConnection(out var ssid);
        language.robotName = currentSSID = ssid ?? "";
        Log.Trace($"{TAG}currentSSID: {currentSSID} MXKW : {MXKW}");
        if (result != ScanResaultType.Success)
            return LinkedWiFiType.wifiNotEnabled;

        // NV_Plus must be tested before NV, because a name such as "NV_Plus_01" contains both and
        // would otherwise be taken for an NV. The match is case-sensitive.
        PralixType? model = currentSSID.Contains(MXKW) ? PralixType.MX
            : currentSSID.Contains(NVPLUSKW) ? PralixType.NV_Plus
            : currentSSID.Contains(NVKW) ? PralixType.NV
            : DEBUG_VERSION ? PralixType.NV_Plus
            : null;
        // A name that fits no model keeps the last one known.
        CurrentPralixType = model ?? CurrentPralixType;
        return model is null ? LinkedWiFiType.other : LinkedWiFiType.pralix;
    }

    public void AltToMainPanel()
    {
        // Shown is set before the loops start, so if a later call throws, LeaveMainPanel still
        // finds the panel shown and stops them.
        mainPanel.Shown = true;
        grpcClient?.StartSendMoveMessage();
        grpcClient?.StartControlHik();
        grpcClient?.StartUpdateLog();
        mainPanelInit();
    }

    public void LeaveMainPanel()
    {
        // ReturnLinkPanel also comes here when linking failed before the driving panel was shown,
        // and then there is nothing to stop.
        if (!mainPanel.Shown)
            return;
        mainPanel.Shown = false;
        grpcClient?.StopSendMoveMessage();
        grpcClient?.StopControlHik();
    }

    public void ConcealMainReLinkPanel() => View.toastLinkBreaked.Shown = false;

    public void OnToastConfirmButtonClick(ToastType type)
    {
        if (type != ToastType.scanFailure)
            return;
        Log.Debug($"{TAG}Hitted confirm!");
        if (!wifiManager.OpenWiFiSettings())
            Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands[NoWifiSettings], WiFiPanel.Name, duration: 5);
    }

    /// <summary>A debug build takes any network for a robot's, and none as well.</summary>
    private bool IsOnRobotNetwork() => CheckWiFiStatus() is LinkedWiFiType.pralix or LinkedWiFiType.adHoc || DEBUG_VERSION;

    private void BindLink() => View.wifi.confirmLinkWiFiButton.Clicked += () => OnToastConfirmButtonClick(ToastType.scanFailure);

    private void updateWiFiPanel()
    {
        // The network check stands first so that the name and model are refreshed in every call,
        // even during the pause after a failure.
        View.wifi.LinkWiFiToast.Shown = !IsOnRobotNetwork() || Clock.Now < nextLinkAttempt;
        if (View.wifi.LinkWiFiToast.Shown)
            return;
        WiFiPanel.Shown = false;
        try
        {
            OnLinkRobotButtonClick();
        }
        catch (Exception e)
        {
            Log.Error($"{TAG}Linking failed: {e.Message}");
            // A failure at 12 s holds the next attempt back until 17 s. Without the pause each
            // frame would try again and raise another toast.
            nextLinkAttempt = Clock.Now + PauseAfterFailedLink;
            ReturnLinkPanel();
            Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands[LinkFailed], WiFiPanel.Name, duration: 4);
        }
    }

    /// <summary>
    /// The order matters: if linking throws, the device does not vibrate and the driving panel
    /// stays hidden.
    /// </summary>
    private void OnLinkRobotButtonClick()
    {
        linkToRobot();
        Context.Devices.Activity.Vibrate();
        AltToMainPanel();
    }

    /// <summary>
    /// Runs at every link, but the client is made only at the first. If connect throws, grpcClient
    /// stays null and the next attempt calls it again; if a later step throws, the client is kept
    /// and reused. So robotHost counts only when the client is made, while ptzHost is passed on
    /// each time.
    /// </summary>
    private void linkToRobot()
    {
        mainPanelInit();
        var (robotHost, ptzHost) = (Context.Addresses.MotionHostOrDefault(), Context.Addresses.HikHostOrDefault());
        ShowUnusedAddresses();
        if (grpcClient is null)
        {
            Log.Info($"Linking to the {CurrentPralixType} robot at {robotHost}");
            grpcClient = connect(robotHost, ptzHost);
        }
        Log.Debug("StartGetStatus");
        grpcClient.StartGetStatus();
        grpcClient.StartGetLastError();
        grpcClient.GetRobotName();
        grpcClient.GetRobotVersion();
        (grpcClient.IsFocus, grpcClient.IsLinked) = (Context.Scene.HasFocus, true);
        // The sockets open now; a loss before this link is not theirs to make up for.
        linkLost = false;
        StartVideoAndSockets(ptzHost);
    }

    /// <summary>Told at each link, since a line mended after it takes effect at the next start.</summary>
    private void ShowUnusedAddresses()
    {
        var unused = NetIpNotice.Of(Context);
        Driving.netIpNotice.Shown = unused is not null;
        Driving.netIpNotice.text.Text = unused is null ? "" : robotCommands[unused];
    }

    /// <summary>
    /// The status is read once, so that every step below judges the same value. Anything but
    /// success counts as not linked.
    /// </summary>
    private void CheckGrpcStatus()
    {
        if (grpcClient is not { MotionHostStatus: var status } client)
            return;
        // wasLinked has to be taken before the next statement overwrites IsLinked.
        var (toast, wasLinked) = (View.toastLinkBreaked, client.IsLinked);
        client.IsLinked = status == messageStatus.success;
        Announce(status);
        ReopenSocketsOnReturn(status);

        if (!client.IsLinked && !toast.Shown)
        {
            if (IsOnRobotNetwork())
                toast.Shown = true;
            else
                LeaveRobotNetwork();
        }
        else if (client.IsLinked && (toast.Shown || !wasLinked))
        {
            // Reached when the link comes back, not while it simply holds, so the versions are
            // asked for once per return instead of in every frame.
            toast.Shown = false;
            client.GetRobotSystemAVersion(VersionFiles.SYSTEMA_VERSION_FILE_NAME, 0);
            client.GetRobotSystemAVersion(VersionFiles.SYSTEMB_VERSION_FILE_NAME, 1);
            // The robot may have been out of reach when the link step asked.
            if (client.RobotName == "")
                client.GetRobotName();
            if (client.RobotVersion == "")
                client.GetRobotVersion();
            Log.Debug($"{TAG} grpcClient.MotionHostStatus is success");
        }
    }

    /// <summary>The perception computer's sockets are tried again only while the robot answers.</summary>
    private void MaintainSockets()
    {
        // Without a client the comparison is false, so the link counts as down.
        var linkUp = grpcClient?.MotionHostStatus == messageStatus.success;
        webSocketClient?.MaintainConnection(linkUp);
        webSocketProtoClient?.MaintainConnection(linkUp);
    }

    /// <summary>A robot that answers again after a loss may have been restarted whole, so its sockets need not wait.</summary>
    private void ReopenSocketsOnReturn(messageStatus status)
    {
        // For failure, failure, success, success the sockets are told once, at the first success.
        if (status == messageStatus.failure)
        {
            linkLost = true;
        }
        else if (status == messageStatus.success && linkLost)
        {
            linkLost = false;
            webSocketClient?.OnLinkReturned();
            webSocketProtoClient?.OnLinkReturned();
        }
    }

    private void Announce(messageStatus status)
    {
        if (status != announcedStatus)
            Log.Info(status == messageStatus.success ? "Linked to the robot" : "The robot does not answer");
        announcedStatus = status;
    }

    /// <summary>
    /// StepShownPanel gets to updateWiFiPanel only while the driving, menu and upgrade panels are
    /// hidden, so they must go or no new link would be tried.
    /// </summary>
    private void LeaveRobotNetwork()
    {
        ReturnLinkPanel();
        UpgradePanel.Shown = false;
        OnExtraOperationReturnBtnClick();
        foreach (var menu in View.Menus)
            menu.Shown = false;
    }

    /// <summary>
    /// Shared by a failed link and a lost network. The exit question is hidden too, since
    /// StepShownPanel does not link while it is up.
    /// </summary>
    private void ReturnLinkPanel()
    {
        WiFiPanel.Shown = true;
        View.voiceControllPanel.Shown = false;
        LeaveMainPanel();
        Driving.returnPanel.Shown = Driving.clearPointConfirmPanel.Shown = false;
    }
}
