/*
 * Puts the version screen before an update server that redirects, fails, stalls, breaks off or
 * offers unusable info files. The tests set the simulated server's trouble or files, press an
 * upgrade button and compare the toast. They also check what was requested and sent, and what
 * became of the stored pair. Several also cut the robot link, because a download can go on without
 * the robot while an upload cannot.
 */
using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

/// <summary>An update server that misbehaves, and files from it that are not what they should be.</summary>
public sealed class UpdateServerTroubleTests : VersionScreenTest
{
    /// <summary>
    /// The common start of the refusal texts; each case adds its reason.
    /// </summary>
    private const string Refused = "The info file robot_ota.txt was refused: ";

    public enum Server
    {
        RedirectsToItself,
        RedirectsNowhere,
        Answers500,
        Absent,
    }

    public enum Offered
    {
        Huge,
        Noise,
        Paths,
    }

    [Theory]
    [InlineData(
        Server.RedirectsToItself, true, "Network: the update server answers 302; the robot answers",
        "The update server failed: the server sent the request on more than 3 times (302 Found)")]
    [InlineData(
        Server.RedirectsNowhere, true, "Network: the update server answers 302; the robot answers",
        "The update server failed: the server sent the request on without an address to go to (302 Found)")]
    [InlineData(
        Server.RedirectsNowhere, false, "网络状态: 云服务器回答 302，可以连接机器人",
        "升级服务器出错：服务器要求转到别处，却没有给出可用的地址（302 Found）")]
    [InlineData(
        Server.Answers500, true, "Network: the update server answers 500; the robot answers",
        "The update server failed: the server answered with the error 500 Internal Server Error")]
    [InlineData(
        Server.Answers500, false, "网络状态: 云服务器回答 500，可以连接机器人",
        "升级服务器出错：服务器回答了错误 500 Internal Server Error")]
    [InlineData(
        Server.Absent, true, "网络状态: 只能连接机器人，无法访问云服务器",
        "Cannot connect to cloud server, please check network connection")]
    public async Task A_failing_server_is_asked_a_few_times_a_check_and_an_answer_is_told_from_no_answer(
        Server server, bool english, string line, string toast)
    {
        await Open(options: new() { English = english });
        app.Log.Expect("Update server error", "所有外网连接检测均失败", "Cannot connect to cloud server");
        // Taken after the screen has opened, so that the requests made while opening are not
        // counted.
        var before = Simulator.Updates.Requests.Total;
        // Absent stops the server altogether, so no answer comes. The other cases keep it running
        // and have it give a useless answer, which the status line must tell apart by the status
        // code.
        if (server == Server.Absent)
            await Simulator.Outside.StopAsync();
        else
            Simulator.Updates.Trouble = server switch
            {
                Server.Answers500 => new() { ErrorPage = 500 },
                Server.RedirectsNowhere => new() { RedirectsTo = "" },
                _ => new() { RedirectsToItself = true },
            };

        await app.Pass(30);

        // One check every 5 s, and one request a check that the client sends on no more than three times.
        Assert.InRange(Simulator.Updates.Requests.Total - before, 0, (30 / 5 + 1) * (1 + UpdateServerClient.MostRedirects));
        Assert.Equal(line, View.networkStatusText.Text);
        app.Look($"version-server-{server}");
        await Upgrade(View.NetUpdateButton);
        Assert.Equal(toast, app.Toast);
        // After these answers the upgrade must stop before it asks for a file, so no GET may
        // follow the requests made before the trouble began.
        Assert.DoesNotContain(Simulator.Updates.Requests.Skip(before), request => request.Method == "GET");
        app.Look($"version-server-{server}-pressed");
    }

    [Fact]
    public async Task A_failed_download_takes_the_ring_back_with_the_failure()
    {
        await Open();
        app.Log.Expect("Download failed", "Download Failed", "Package download failed!");
        // The server goes quiet partway through the package, after the ring has begun to fill, so
        // the test can see the ring being taken back.
        Simulator.Updates.Trouble = new() { File = Rk3588.Package, StallAfter = 1_500_000 };
        var download = View.updateProgressPanel.download;

        app.Press(View.NetUpdateButton);
        await app.Until(() => download.ring.Fill > 0);
        // Passes to one second short of the stall limit and then waits for the toast, so the check
        // runs as soon as the failure shows.
        await app.Pass(Watchdog.StallLimit.TotalSeconds - 1);
        await app.Until(() => app.Toast is not null);

        Assert.True(View.updateProgressPanel.Shown);
        // The panel stays up after the failure, with an empty ring and the reason in the fault
        // colour.
        Assert.Equal((0f, "Package download failed!"), (download.ring.Fill, download.valueText.Text));
        Assert.Equal((Theme.Fault, Theme.Fault), (download.ring.Color, download.valueText.Color));
        app.Look("version-download-failed");
    }

    [Theory]
    [InlineData(Offered.Huge, true, Refused + "the file is larger than 64 KB")]
    [InlineData(Offered.Huge, false, Refused + "the file is larger than 64 KB")]
    [InlineData(Offered.Noise, true, Refused + "it is not text")]
    [InlineData(Offered.Paths, false, Refused + "its version ../../../etc/shadow is not numbers joined by dots")]
    public async Task An_info_file_that_is_too_large_or_no_info_file_is_refused_and_nothing_moves(
        Offered offered, bool linked, string toast)
    {
        await Open();
        app.Log.Expect("Download failed");
        Store();
        // The huge file has 1 GiB against a limit of 64 KB. In the last one the first line has a
        // path for a version and is refused. Its second line serves the log check at the end,
        // where /root/ must not appear.
        var info = offered switch
        {
            Offered.Huge => FileContent.Generated(1L << 30, seed: 7),
            Offered.Noise => FileContent.Generated(4096, seed: 8),
            _ => FileContent.Of("NV-SYSA: ../../../etc/shadow\nNV-SYSB: /root/.ssh/id_rsa\n"),
        };
        Simulator.Updates.Files[Rk3588.Info] = info;
        // With the link cut, the refusal must be the same although the robot cannot be reached.
        if (!linked)
            await CutLink();

        await Upgrade(View.NetUpdateButton);

        Assert.Equal(toast, app.Toast);
        AssertStoredPairUntouched();
        // The info file is judged before the package is requested, so a refused one costs no
        // package download.
        Assert.DoesNotContain(Simulator.Updates.Requests, request => request.Method == "GET" && request.File == Rk3588.Package);
        // What the server could send before the app let go, into the connection's buffers: far from all of a huge file.
        var fetched = Simulator.Updates.Requests.Single(request => request.File == Rk3588.Info);
        // The number of bytes sent is final only when the request has ended.
        await Wait.Until(() => fetched.Ended);
        // 256 << 20 is 256 MiB, a quarter of the huge file, so the app must have dropped the
        // connection long before the end.
        Assert.InRange(fetched.Sent, 0, 256 << 20);

        // The same file, left in the data folder by an earlier version of the app.
        await using (var stored = File.Create(app.Data[Rk3588.Info]))
        {
            // At most 100 MiB are written, in pieces of 1 MiB. That is still far over the limit,
            // without putting a whole GiB on the disk.
            foreach (var piece in info.Pieces(0, Math.Min(info.Length, 100 << 20), 1 << 20))
                stored.Write(piece.Span);
        }
        // The local upgrade needs the robot, so the link must be back for the refusal of the
        // stored file to be what stops it.
        if (!linked)
            await RestoreLink();
        await Upgrade(View.LocalUpdateButton);

        Assert.Equal(toast, app.Toast);
        Assert.Empty(Uploaded);
        // Nothing of such a file is logged: neither its later lines nor bytes that are no text.
        Assert.DoesNotContain(app.Log.Lines, text => text.Contains("/root/") || text.Contains('\uFFFD'));
    }

    /// <summary>
    /// What the app knows of the robot: its version, nothing of its version although it answers, or
    /// no connection at all.
    /// </summary>
    public enum Robot
    {
        Known,
        Unknown,
        Away,
    }

    [Theory]
    [InlineData(
        "SYSA_OTA_Download.tgz", false, true, Robot.Known,
        "Download package failed (SYSA_OTA_Download.tgz): the server sent nothing for 60 s")]
    [InlineData(
        "SYSA_OTA_Download.tgz", true, true, Robot.Known,
        "Download package failed (SYSA_OTA_Download.tgz): the connection ended before the whole file had come")]
    [InlineData(
        "robot_ota.txt", true, true, Robot.Known,
        "The info file robot_ota.txt could not be fetched: the connection ended before the whole file had come. "
        + "The stored package was kept.")]
    [InlineData(
        "robot_ota.txt", true, false, Robot.Known,
        "The info file robot_ota.txt could not be fetched: the connection ended before the whole file had come")]
    [InlineData(
        "robot_ota.txt", false, false, Robot.Unknown,
        "The info file robot_ota.txt could not be fetched: the server sent nothing for 60 s. "
        + "A default info file took its place.")]
    [InlineData(
        "robot_ota.txt", true, false, Robot.Away,
        "Cannot connect to robot, please check network connection\n"
        + "The info file robot_ota.txt could not be fetched: the connection ended before the whole file had come. "
        + "A default info file took its place.")]
    public async Task A_failed_download_is_told_with_what_failed_and_stays_readable(
        string file, bool cut, bool stored, Robot robot, string toast)
    {
        await Open();
        app.Log.Expect("Download failed", "Download Failed", "Package download failed!");
        if (stored)
            Store();
        // The robot's state is set before the button is pressed, because it decides what a missing
        // info file leads to: with a known version the upgrade stops, otherwise a default info
        // file stands in.
        if (robot == Robot.Unknown)
            await ForgetRobotVersion();
        if (robot == Robot.Away)
            await CutLink();
        // Both kinds of trouble come after 5 bytes: the connection either ends there or stays open
        // and silent.
        Simulator.Updates.Trouble = cut ? new() { File = file, CutAfter = 5 } : new() { File = file, StallAfter = 5 };

        app.Press(View.NetUpdateButton);
        if (!cut)
        {
            // The wait for a stalled file may be counted only once its first bytes have been sent.
            // One second is left of the limit, and the wait for the toast covers it.
            await app.UntilWithoutClock(() => Simulator.Updates.Requests.Any(request => request.File == file && request.Sent > 0));
            await app.Pass(Watchdog.StallLimit.TotalSeconds - 1);
        }
        await app.Until(() => app.Toast is not null);
        Assert.Equal(toast, app.Toast);
        // With the version unknown, the package and a default info file still reach the robot, so
        // the upgrade finishes and the toast tells of the failed info file beside it.
        Assert.Equal(robot == Robot.Unknown, View.finishPanelObject.Shown);
        // The toast has to be unchanged 4.5 s later, so no later message may take its place.
        await app.Pass(4.5);
        Assert.Equal(toast, app.Toast);

        Assert.Equal(robot == Robot.Unknown ? [Rk3588.Package, Rk3588.Info] : [], Uploaded);
        // Where the package came, it is stored with the default info file: away from the robot, for a local upgrade.
        if (stored)
            AssertStoredPairUntouched();
        else
            Assert.Equal(robot != Robot.Known, File.Exists(app.Data[Rk3588.Info]));
        // However the download failed, no partial file may stay in the data folder.
        Assert.Empty(Directory.GetFiles(app.Data.Path, "*.partial"));
    }
}
