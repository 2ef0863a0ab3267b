/*
 * Drives the version screen against a simulated robot and update server, and checks its texts,
 * indicators and progress rings. Each test opens the screen, sets the simulator's faults, presses
 * buttons or lets the clock pass, and then reads the view. The screen, simulator and app come from
 * the base class and are shared by the steps of a test, so order matters: a fault must be in place
 * before the action it should affect, and an error line is announced to the log before it can be
 * written. One test builds its own reachability check and calls it directly.
 */
using Pralix.Host;
using Pralix.Maintenance;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

public sealed class VersionDisplayTests : VersionScreenTest
{
    [Fact]
    public async Task The_version_line_follows_the_switch_and_the_robot()
    {
        await Open();
        Assert.Equal(("Current Version: kestrom RC V 1.0.0", "Bot 1.3.0"), (View.rcVersionText.Text, View.robotVersionText.Text));
        app.Press(View.systemB_Switch);
        Assert.Equal("Bot 1.1.0", View.robotVersionText.Text);
        // Calls started by the switch must end first, or the failure set next could hit them too.
        await app.Until(() => app.Link.CallsInFlight == 0);

        Simulator.MiddlewareService.Fail();
        app.Press(View.systemA_Switch);
        await app.Until(() => View.robotVersionText.Text == "Bot 2.8.1");
        app.Press(View.systemB_Switch);
        // The 1.1.0 read from this system earlier is not kept once its version can no longer be
        // read.
        await app.Until(() => View.robotVersionText.Text == "Unknow");
    }

    /// <summary>
    /// The online tooltip is empty only with both peers reachable, and the local one only with a
    /// robot and a stored package. A missing cloud takes precedence in the online tooltip, while
    /// the local tooltip names both causes when both apply.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "可访问云服务器和机器人", "", "本地无安装包")]
    [InlineData(true, false, true, "只能访问云服务器，无法连接机器人", "可以下载但无法上传到机器人", "无法连接机器人")]
    [InlineData(false, true, true, "只能连接机器人，无法访问云服务器", "无法连接云服务器", "")]
    [InlineData(false, false, false, "无法连接云服务器和机器人", "无法连接云服务器", "无法连接机器人且本地无安装包")]
    public async Task The_status_line_and_the_tooltips_follow_the_peers(
        bool cloud, bool robot, bool stored, string line, string onlineTip, string localTip)
    {
        await Open();
        // Announced for every row, though only those without a cloud write it; the count at the
        // end tells them apart.
        app.Log.Expect("所有外网连接检测均失败");
        if (stored)
            Store();
        if (!cloud)
            await Simulator.Outside.StopAsync();
        if (!robot)
            await CutLink();

        await app.Pass(11);

        Assert.Equal("网络状态: " + line, View.networkStatusText.Text);
        Assert.Equal((onlineTip, localTip), (View.netUpdateTooltip.Text, View.localUpdateTooltip.Text));
        Assert.Equal((cloud, robot), (IsGreen(View.cloudConnectionIndicator), IsGreen(View.robotConnectionIndicator)));
        // An outage is logged once, however long the screen has been watching it by then.
        Assert.Equal(cloud ? 0 : 1, app.Log.Lines.Count(text => text == "所有外网连接检测均失败"));
        app.Look($"version-cloud-{cloud}-robot-{robot}");

        static bool IsGreen(Panel indicator) => indicator.Style.Fill == Theme.Good;
    }

    [Fact]
    public async Task A_check_asks_the_server_once_and_a_robot_without_a_link_by_its_port()
    {
        await Open(options: new() { Settings = settings => settings with { UpdateServer = "" } });
        // The totals below must count only what the local check sends, so the screen may not have
        // asked anything yet.
        Assert.Empty(Simulator.Updates.Requests);
        app.Log.Expect("所有外网连接检测均失败");
        using var http = UpdateServerClient.CreateHttpClient(Simulator.UpdatesUrl);
        var check = new Reachability(http, app.Clock, app.Log.Log);
        var files = Screen.Selected with { UpdateServer = Simulator.UpdatesUrl };

        Assert.True(await check.CheckRobotConnectionAsync(Simulator.Address, RobotSimulator.MiddlewarePort, default));
        var nobody = check.CheckRobotConnectionAsync(Loopback.NextAddress(), RobotSimulator.MiddlewarePort, default);
        await app.Until(() => nobody.IsCompleted);
        Assert.False(await nobody);

        Simulator.Updates.Trouble = new() { Silent = true };
        var silent = check.CheckCloudConnectionAsync(files, default);
        // The request has to reach the server before time passes, so that the check gives up on a
        // missing answer and not on a connection still being made.
        await app.UntilWithoutClock(() => Simulator.Updates.Requests.Total == 1);
        await app.Pass(5);
        // The limit makes a check that never gives up fail the test instead of hanging it.
        Assert.Equal(ServerFault.Unreachable, await silent.WaitAsync(Wait.Limit));

        // A server that sends each request on to itself is asked once and then as often as the client follows.
        foreach (var (trouble, fault) in new[]
        {
            (new UpdateTrouble { ErrorPage = 500 }, new ServerFault(ServerFaultKind.Answered, "500 Internal Server Error")),
            (new UpdateTrouble { RedirectsToItself = true }, new ServerFault(ServerFaultKind.Redirects, "302 Found")),
        })
        {
            // The total keeps growing across cases, so each one is measured as a difference.
            var before = Simulator.Updates.Requests.Total;
            Simulator.Updates.Trouble = trouble;
            var answered = check.CheckCloudConnectionAsync(files, default);
            await app.Until(() => answered.IsCompleted);
            Assert.Equal(fault, await answered);
            // The first request plus each redirect followed; an error page is not retried, which
            // gives 1.
            Assert.Equal(
                fault.Kind == ServerFaultKind.Redirects ? 1 + UpdateServerClient.MostRedirects : 1,
                Simulator.Updates.Requests.Total - before);
        }
    }

    /// <summary>
    /// Runs one upgrade through download, upload, failure and a second attempt, halting each
    /// transfer so that a ring can be read midway. The asserted texts are the same in both
    /// languages.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_rings_show_how_far_each_transfer_has_come(bool english)
    {
        await Open(options: new() { English = english });
        app.Look("version");
        var (download, upload) = (View.updateProgressPanel.download, View.updateProgressPanel.upload);
        Simulator.OfferUpgrade(Rk3588, "1.4.0", FileContent.Generated(48 << 20));
        // The download halts at 12 of 48 MB, so the ring can reach at most 0.25.
        Simulator.Updates.Trouble = new() { StallAfter = 12 << 20 };
        // Set before the press, because the upload follows the download without another one. The
        // halt must come late enough for the ring to reach 0.33, about 15.8 of 48 MB.
        Simulator.Upgrades.Cut = new(AfterChunks: 16, CutKind.Stall);

        app.Press(View.NetUpdateButton);
        await app.UntilWithoutClock(() => download.valueText.Text.EndsWith("/48 MB)"));
        // The smallest positive float as lower bound demands a ring that has left zero.
        Assert.InRange(download.ring.Fill, float.Epsilon, 0.25f);
        app.Look("version-downloading");

        Simulator.Updates.Trouble = UpdateTrouble.None;
        await app.UntilWithoutClock(() => upload.ring.Fill >= 0.33f);
        Assert.Equal((1, "completed 100%"), (download.ring.Fill, download.valueText.Text));
        Assert.Matches(@"^\d\d\.\d % \(\d+ MB/48 MB\)$", upload.valueText.Text);
        app.Look("version-uploading");

        app.Log.Expect("[OTA_ERROR]", "Upgrade Failed", "Upload to robot failed!");
        // Without the stall kind, the cut ends the upload with an error instead of holding it.
        Simulator.Upgrades.Cut = new(AfterChunks: 16);
        await Outcome();
        app.Look("version-failed");
        Assert.Equal("错误: Upload failed: Unavailable - Check logs for details", upload.valueText.Text);

        Simulator.Upgrades.Cut = null;
        // Nothing was stored by hand, so this upload relies on the package that the first attempt
        // downloaded and that its failure must leave in place.
        await Upgrade(View.LocalUpdateButton);
        app.Look("version-finished");
        AssertRobotReceived(Rk3588);
    }
}
