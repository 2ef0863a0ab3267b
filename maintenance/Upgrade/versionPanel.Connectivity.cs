/*
 * Checks the update server and the robot side by side, at most one check at a time, and keeps the
 * results in cloudFault and canAccessRobot. CheckConnectionsWhenDue starts a check when the
 * interval has passed, and a finished flow starts one directly. The status line, indicators and
 * tooltips are then painted from those two fields.
 */
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;

namespace Pralix.Maintenance;

// The status line, its indicators and the buttons' tooltips. They only explain: a flow makes checks of its own.
public sealed partial class versionPanel
{
    private const int otaServerPort = GrpcClient.SDKPort;
    private static readonly TimeSpan connectionCheckInterval = TimeSpan.FromSeconds(5);

    private static readonly Phrase ServerFaultsRobotAnswers = new("网络状态: 云服务器回答 {0}，可以连接机器人", "Network: the update server answers {0}; the robot answers");
    private static readonly Phrase ServerFaultsNoRobot = new("网络状态: 云服务器回答 {0}，无法连接机器人", "Network: the update server answers {0}; the robot does not");
    private static readonly Phrase NoDownload = new("无法从云服务器下载：{0}", "Nothing can be downloaded: {0}");

    private readonly Reachability reachability;
    /// <summary>
    /// The last finished check's result. The flows only log it and decide by a fresh answer.
    /// </summary>
    private bool canAccessRobot;

    /// <summary>Null while the server has the package.</summary>
    private ServerFault? cloudFault = ServerFault.Unreachable;
    private TimeSpan nextConnectionCheckTime;

    public bool isCheckingConnections { get; private set; }

    private string otaServerAddress => Context.Addresses.MotionHostOrDefault();

    private static void SetButtonTooltip(Label tooltip, string text) => (tooltip.Text, tooltip.Shown) = (text, text != "");

    /// <summary>
    /// The interval counts from the start of a check. One begun at 10 s makes the next due after 15
    /// s; if it takes 7 s, the next starts with the first call after 17 s.
    /// </summary>
    private void CheckConnectionsWhenDue()
    {
        if (Clock.Now <= nextConnectionCheckTime || isCheckingConnections)
            return;
        nextConnectionCheckTime = Clock.Now + connectionCheckInterval;
        CheckConnectionsAsync().Forget(Log);
    }

    /// <summary>
    /// The guard is repeated here because RunFlow calls this without asking whether a check is due.
    /// A call during a check is dropped, not queued.
    /// </summary>
    private async Task CheckConnectionsAsync()
    {
        if (isCheckingConnections)
            return;
        isCheckingConnections = true;
        try
        {
            // Both tasks are started before either is awaited, so the wait is that of the slower
            // one. If one throws, both fields keep their earlier values.
            var (cloud, robot) = (CheckCloudConnectionAsync(Selected), CheckRobotConnectionAsync());
            await Task.WhenAll(cloud, robot);
            (cloudFault, canAccessRobot) = (cloud.Result, robot.Result);
            UpdateConnectionUI();
            UpdateButtonState();
            Log.Trace($"{TAG}连接状态: 云服务器={canAccessCloud}, 机器人={canAccessRobot}");
        }
        catch (Exception e) when (!Ended.IsCancellationRequested)
        {
            Log.Error($"检查连接出错: {e.Message}");
        }
        finally
        {
            isCheckingConnections = false;
        }
    }

    private bool canAccessCloud => cloudFault is null;

    /// <summary>
    /// Takes the files as a parameter because a flow asks about the set it began with, while the
    /// page asks about the one now selected.
    /// </summary>
    private Task<ServerFault?> CheckCloudConnectionAsync(OtaFileSet files) =>
        reachability.CheckCloudConnectionAsync(files, Ended);

    /// <summary>
    /// An existing link decides by its own status; the address is probed only when there is no
    /// link.
    /// </summary>
    private async Task<bool> CheckRobotConnectionAsync() => grpcClient is { } link
        ? link.MotionHostStatus == messageStatus.success
        : await reachability.CheckRobotConnectionAsync(otaServerAddress, otaServerPort, Ended);

    private void UpdateConnectionUI()
    {
        Light(View.cloudConnectionIndicator, canAccessCloud);
        Light(View.robotConnectionIndicator, canAccessRobot);
        (View.networkStatusText.Text, View.networkStatusText.Color) = (cloudFault?.Kind, canAccessRobot) switch
        {
            (null, true) => ("网络状态: 可访问云服务器和机器人", Theme.Good),
            (null, false) => ("网络状态: 只能访问云服务器，无法连接机器人", Theme.Warning),
            (ServerFaultKind.Unreachable, true) => ("网络状态: 只能连接机器人，无法访问云服务器", Theme.Warning),
            (ServerFaultKind.Unreachable, false) => ("网络状态: 无法连接云服务器和机器人", Theme.Fault),
            (_, true) => (string.Format(robotCommands[ServerFaultsRobotAnswers], cloudFault!.Code), Theme.Warning),
            (_, false) => (string.Format(robotCommands[ServerFaultsNoRobot], cloudFault!.Code), Theme.Fault),
        };

        static void Light(Panel indicator, bool reachable) =>
            indicator.Style = indicator.Style with { Fill = reachable ? Theme.Good : Theme.Fault };
    }

    /// <summary>
    /// Sets the tooltips only; whether the buttons can be pressed is up to SetUpgrading.
    /// </summary>
    private void UpdateButtonState()
    {
        SetButtonTooltip(View.localUpdateTooltip, (canAccessRobot, File.Exists(Selected.LocalApkPath)) switch
        {
            (true, true) => "",
            (true, false) => "本地无安装包",
            (false, false) => "无法连接机器人且本地无安装包",
            (false, true) => "无法连接机器人",
        });
        // A server fault is told before the robot's state, since without a download there is
        // nothing new to send.
        SetButtonTooltip(View.netUpdateTooltip, (cloudFault?.Kind, canAccessRobot) switch
        {
            (null, true) => "",
            (null, false) => "可以下载但无法上传到机器人",
            (ServerFaultKind.Unreachable, _) => "无法连接云服务器",
            _ => robotCommands[Fill(NoDownload, cloudFault!.Text)],
        });
    }
}
