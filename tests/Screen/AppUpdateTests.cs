using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Screen;

public sealed class AppUpdateTests
{
    private static readonly FileContent Package = FileContent.Generated(400_000);

    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.2.3\n", "1.2.3", false)]
    [InlineData("1.2.3.0", "1.2.3", false)]
    [InlineData("1.2.3.1", "1.2.3", true)]
    [InlineData("99999999999999999999999", "1.2.3", true)]
    [InlineData("1.2.4-rc", "1.2.3", true)]
    [InlineData("1.2.3-rc", "1.2.3", false)]
    [InlineData("v1.20", "v1.2", true)]
    [InlineData("", "1.2.3", false)]
    public void Versions_compare_as_numbers_where_they_are_numbers(string offered, string current, bool newer) =>
        Assert.Equal(newer, AppVersion.IsNewer(offered, current));

    [Theory]
    [InlineData("same")]
    [InlineData("down")]
    [InlineData("slow")]
    [InlineData("sign-in page")]
    [InlineData("redirect loop")]
    [InlineData("huge version file")]
    [InlineData("not set")]
    public async Task Without_a_newer_version_in_time_the_app_goes_on_to_the_robot(string server)
    {
        var otherUrl = server switch { "not set" => "", "down" => $"http://{Loopback.NextAddress()}:9/", _ => null };
        var outcome = server switch { "same" => "Comparing", "not set" => "is not set", _ => "check failed" };
        await using var app = await AppHarness.StartAsync(new()
        {
            Settings = s => s with { UpdateServer = otherUrl ?? s.UpdateServer },
            Prepare = a =>
            {
                a.Simulator.Updates.OfferApp(server == "same" ? "1.0.0\n" : "2.0", Package);
                if (server == "huge version file")
                    a.Simulator.Updates.Files["pralix_version.txt"] = FileContent.Generated(1L << 30);
                a.Simulator.Updates.Trouble = new()
                {
                    Silent = server == "slow",
                    ErrorPage = server == "sign-in page" ? 200 : null,
                    RedirectsToItself = server == "redirect loop",
                };
            },
        });
        if (server == "slow")
            await app.Pass(1.1);
        await app.UntilWithoutClock(() => app.Log.Has(outcome));
        // A redirect is followed a few times; of a huge file no more comes than the connection's buffers hold.
        var asked = app.Simulator.Updates.Requests.ToArray();
        Assert.InRange(asked.Length, 0, 1 + UpdateServerClient.MostRedirects);
        await Wait.Until(() => asked.All(request => request.Ended));
        Assert.InRange(asked.Sum(request => request.Sent), 0, 256 << 20);

        app.Media.EndSplash();
        app.Frame();
        app.Frame();

        Assert.True(app.Main.mainPanel.Shown);
    }

    [Fact]
    public async Task A_splash_that_never_ends_does_not_keep_the_operator_from_the_robot()
    {
        await using var app = await AppHarness.StartAsync();
        await app.Pass(6.2);
        Assert.True(app.Main.mainPanel.Shown);
    }

    [Fact]
    public async Task Cancelling_the_offer_downloads_nothing()
    {
        await using var app = await Offered(english: false);
        app.Look("offer");
        app.Press(app.View.upgrade.cancelUpgradeButton);

        await app.Until(() => app.Main.mainPanel.Shown);
        Assert.DoesNotContain(app.Simulator.Updates.Requests, request => request.File == "pralix.apk");
    }

    [Theory]
    [InlineData("nothing", "bytes=100000-")]
    [InlineData("ranges ignored", "bytes=100000-")]
    [InlineData("error page", "bytes=100000-")]
    [InlineData("another version", "bytes=0-")]
    [InlineData("another length", "bytes=0-")]
    public async Task A_download_that_stalled_goes_back_to_the_offer_and_the_next_installs_the_right_bytes(
        string change, string range)
    {
        await using var app = await Offered();
        var (server, view, package) = (app.Simulator.Updates, app.View.upgrade, Package);
        server.Trouble = new() { StallAfter = 100_000 };
        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => view.progressText.Text == "25.00%");
        app.Look("app-download");
        await app.Pass(61);
        await app.UntilWithoutClock(() => view.upgradeTipPanel.Shown && app.Toast is not null);

        if (change == "error page")
        {
            server.Trouble = new() { ErrorPage = 200 };
            app.Press(view.upgradeButton);
            await app.UntilWithoutClock(() => view.upgradeTipPanel.Shown);
        }
        if (change.StartsWith("another"))
        {
            package = FileContent.Generated(Package.Length + (change == "another length" ? 1 : 0), seed: 1);
            server.Files["pralix.apk"] = package;
        }
        if (change == "another version")
            app.Main.offeredVersion = "3.0";
        Assert.Empty(app.System.Installed);
        server.Trouble = new() { IgnoreRanges = change == "ranges ignored" };
        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => app.System.Installed.Count > 0);

        Assert.Equal(range, server.Requests.Last().Range);
        Assert.Equal(package.ToArray(), File.ReadAllBytes(Assert.Single(app.System.Installed)));
    }

    [Fact]
    public async Task A_file_of_unknown_origin_is_replaced_a_cut_one_is_not_installed_and_a_whole_one_is_not_fetched_again()
    {
        await using var app = await Offered();
        var (server, view) = (app.Simulator.Updates, app.View.upgrade);
        File.WriteAllBytes(app.Data["pralix.apk"], new byte[Package.Length]);
        server.Trouble = new() { CutAfter = 1000 };
        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => view.upgradeTipPanel.Shown);
        Assert.Empty(app.System.Installed);

        server.Trouble = UpdateTrouble.None;
        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => app.System.Installed.Count == 1);
        app.Scene.Ui.Run(app.Main.DownloadApkFromServer);
        await app.UntilWithoutClock(() => app.System.Installed.Count == 2);

        Assert.Equal("HEAD", server.Requests.Last().Method);
        Assert.Equal(Package.ToArray(), File.ReadAllBytes(app.Data["pralix.apk"]));
    }

    [Fact]
    public async Task A_package_that_the_server_sends_on_in_a_loop_is_asked_for_a_few_times_and_not_installed()
    {
        await using var app = await Offered();
        var asked = app.Simulator.Updates.Requests.Total;
        app.Simulator.Updates.Trouble = new() { File = "pralix.apk", RedirectsToItself = true };

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.Shown && app.Toast is not null);

        Assert.Equal(
            "The new version could not be downloaded: the server sent the request on more than 3 times (302 Found)", app.Toast);
        Assert.Equal(1 + UpdateServerClient.MostRedirects, app.Simulator.Updates.Requests.Total - asked);
        Assert.Empty(app.System.Installed);
    }

    [Theory]
    [InlineData("stalled", true, "The new version could not be downloaded: the server sent nothing for 60 s. "
        + "What came (98 KB) is kept as {0}; the next download goes on from there.")]
    [InlineData("cut", true, "The new version could not be downloaded: the connection ended before the whole file had come. "
        + "What came (98 KB) is kept as {0}; the next download goes on from there.")]
    [InlineData("cut", false, "新版本下载失败：文件未传完，连接就中断了。已下载的部分（98 KB）保存在 {0}，下次下载将从那里继续。")]
    [InlineData("error", true, "The new version could not be downloaded: the server answered with the error 500 Internal Server Error")]
    [InlineData("error", false, "新版本下载失败：服务器回答了错误 500 Internal Server Error")]
    public async Task A_failed_download_of_the_app_says_what_failed_for_as_long_as_the_other_error_toasts(
        string failure, bool english, string toast)
    {
        await using var app = await Offered(english);
        var (server, view) = (app.Simulator.Updates, app.View.upgrade);
        app.Log.Expect("The download failed");
        server.Trouble = failure switch
        {
            "stalled" => new() { StallAfter = 100_000 },
            "cut" => new() { CutAfter = 100_000 },
            _ => new() { ErrorPage = 500 },
        };

        app.Press(view.upgradeButton);
        if (failure == "stalled")
        {
            await app.UntilWithoutClock(() => view.progressText.Text == "25.00%");
            await app.Pass(61);
        }
        await app.UntilWithoutClock(() => view.upgradeTipPanel.Shown && app.Toast is not null);

        toast = string.Format(toast, app.Data["pralix.apk"]);
        Assert.Equal(toast, app.Toast);
        app.Look($"app-download-{failure}");
        await app.Pass(4.5);
        Assert.Equal(toast, app.Toast);
        Assert.Empty(app.System.Installed);
    }

    [SmallDiskTheory]
    [InlineData(true, "The new version could not be downloaded: it cannot be stored in the data folder: the disk is full; "
        + "free some room on it. What came ({0}) is kept as {1}; the next download goes on from there.")]
    [InlineData(false, "新版本下载失败：无法保存到数据文件夹：磁盘已满，请腾出空间。已下载的部分（{0}）保存在 {1}，下次下载将从那里继续。")]
    public async Task A_download_of_the_app_that_fills_the_disk_says_so_in_the_language_shown_and_where_the_part_is(
        bool english, string toast)
    {
        using var disk = new SmallDisk(kilobytes: 2048);
        await using var app = await Offered(english, disk);
        app.Log.Expect("The download failed: No space left on device");
        app.Simulator.Updates.Trouble = new() { StallAfter = 100_000 };
        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.View.upgrade.progressText.Text == "25.00%");
        // Something else takes the room that was there when the download began.
        disk.Fill();
        app.Simulator.Updates.Trouble = UpdateTrouble.None;
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.Shown && app.Toast is not null);

        Assert.Equal(string.Format(toast, "98 KB", disk["pralix.apk"]), app.Toast);
        app.Look("app-download-disk-full");
        Assert.Empty(app.System.Installed);
        disk.Free();
        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.System.Installed.Count == 1);
        Assert.Equal("bytes=100000-", app.Simulator.Updates.Requests.Last().Range);
        Assert.Equal(Package.ToArray(), File.ReadAllBytes(disk["pralix.apk"]));
    }

    [SmallDiskTheory]
    [InlineData(true, "The new version could not be downloaded: it cannot be stored in the data folder: "
        + "there is not room enough: it needs 390.63 KB, {0} free")]
    [InlineData(false, "新版本下载失败：无法保存到数据文件夹：空间不足：需要 390.63 KB，只有 {0} 可用")]
    public async Task A_package_larger_than_the_room_is_not_begun_and_both_sizes_are_told(bool english, string toast)
    {
        using var disk = new SmallDisk();
        await using var app = await Offered(english, disk);
        app.Log.Expect("The download failed");
        var before = Directory.GetFiles(disk.Path).ToDictionary(path => path, File.ReadAllBytes);

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.Shown && app.Toast is not null);

        Assert.Equal(string.Format(toast, ByteSize.Text(DiskRoom.Free(disk.Path))), app.Toast);
        app.Look($"app-download-no-room-{english}");
        Assert.DoesNotContain(app.Simulator.Updates.Requests, request => (request.Method, request.File) == ("GET", "pralix.apk"));
        Assert.Equal(before, Directory.GetFiles(disk.Path).ToDictionary(path => path, File.ReadAllBytes));
        Assert.Empty(app.System.Installed);
    }

    [Theory]
    [InlineData(true, "The new version was not installed: pralix.apk has changed since it was downloaded: its SHA-256 is "
        + "another. It was removed; press Upgrade to fetch it anew.")]
    [InlineData(false, "新版本未安装：pralix.apk 下载后已被改动（SHA-256 不符）。它已被删除，请按“升级”重新下载。")]
    public async Task A_whole_package_that_changed_since_its_download_is_not_installed_and_says_why(bool english, string toast)
    {
        await using var app = await Offered(english);
        app.Log.Expect("The package was not installed");
        // As an earlier run left it, whole, with its note.
        var path = app.Data["pralix.apk"];
        File.WriteAllBytes(path, Package.ToArray());
        File.WriteAllBytes(path + ".version", new AppPackageNote("1.0.10", Package.Length, Package.Length, Package.Sha256()).Bytes);
        Zero(path, at: 200_000);

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.Shown && app.Toast is not null);
        Assert.Equal(toast, app.Toast);
        app.Look($"app-package-changed-{english}");
        Assert.Empty(app.System.Installed);
        Assert.Equal(0, new FileInfo(path).Length);

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.System.Installed.Count == 1);
        Assert.Equal("bytes=0-", app.Simulator.Updates.Requests.Last().Range);
        Assert.Equal(Package.ToArray(), File.ReadAllBytes(app.Data["pralix.apk"]));
    }

    /// <summary>What lies beside the app's package; each time the server's package is what gets installed.</summary>
    [Theory]
    [InlineData("foreign beside a note without a hash", "bytes=0-")]
    [InlineData("note too large", "bytes=0-")]
    [InlineData("kept part changed", "bytes=0-")]
    [InlineData("kept part whole", "bytes=100000-")]
    [InlineData("link elsewhere", "bytes=0-")]
    public async Task Only_what_the_note_vouches_for_is_taken_up_again(string stored, string range)
    {
        await using var app = await Offered();
        var (server, view, path) = (app.Simulator.Updates, app.View.upgrade, app.Data["pralix.apk"]);
        if (stored.StartsWith("kept part"))
        {
            app.Log.Expect("The download failed");
            server.Trouble = new() { CutAfter = 100_000 };
            app.Press(view.upgradeButton);
            await app.UntilWithoutClock(() => view.upgradeTipPanel.Shown && app.Toast is not null);
            server.Trouble = UpdateTrouble.None;
            if (stored == "kept part changed")
                Zero(path, at: 50_000);
        }
        else if (stored == "link elsewhere")
        {
            File.WriteAllText(app.Data["elsewhere"], "the user's own");
            File.CreateSymbolicLink(path, app.Data["elsewhere"]);
        }
        else
        {
            File.WriteAllBytes(path, FileContent.Generated(Package.Length, seed: 9).ToArray());
            if (stored == "note too large")
            {
                using var note = File.Create(path + ".version");
                note.SetLength(1_200_000_000);
            }
            else
            {
                File.WriteAllText(path + ".version", $"1.0.10 {Package.Length}\n");
            }
        }

        app.Press(view.upgradeButton);
        await app.UntilWithoutClock(() => app.System.Installed.Count == 1);

        Assert.Equal(range, server.Requests.Last().Range);
        Assert.Equal(Package.ToArray(), File.ReadAllBytes(path));
        Assert.False(FileKinds.IsLink(path));
        if (stored == "link elsewhere")
            Assert.Equal("the user's own", File.ReadAllText(app.Data["elsewhere"]));
    }

    [Theory]
    [InlineData("pralix.apk.version", "folder", true,
        "The new version could not be downloaded: it cannot be stored in the data folder: {0}: it is a folder, not a file")]
    [InlineData("pralix.apk.version", "folder", false, "新版本下载失败：无法保存到数据文件夹：{0}：它是一个文件夹，而不是文件")]
    [InlineData("pralix.apk", "pipe", true,
        "The new version could not be downloaded: it cannot be stored in the data folder: {0}: it is a named pipe, not a file")]
    public async Task A_stored_file_of_another_kind_is_named_by_what_it_is(string name, string kind, bool english, string toast)
    {
        await using var app = await Offered(english);
        app.Log.Expect("The download failed");
        SpecialFiles.Make(kind, app.Data[name]);

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.Shown && app.Toast is not null);

        Assert.Equal(string.Format(toast, app.Data[name]), app.Toast);
        app.Look($"app-stored-{kind}-{english}");
        Assert.Empty(app.System.Installed);
    }

    private static void Zero(string path, long at)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = at;
        file.Write(new byte[4000]);
    }

    [Fact]
    public async Task A_package_that_nothing_installs_is_named_to_the_operator()
    {
        await using var app = await Offered();
        app.System.HasInstaller = false;

        app.Press(app.View.upgrade.upgradeButton);
        await app.UntilWithoutClock(() => app.Main.mainPanel.Shown);

        Assert.Equal($"The new version was not installed. Its package is {app.Data["pralix.apk"]}", app.Toast);
    }

    private static async Task<AppHarness> Offered(bool english = true, SmallDisk? disk = null)
    {
        var app = await AppHarness.StartAsync(new()
        {
            English = english,
            Settings = disk is null ? settings => settings : disk.AsDataFolder,
            Prepare = a => a.Simulator.Updates.OfferApp("1.0.10\n", Package),
        });
        await app.UntilWithoutClock(() => app.Main.isNewerVersion);
        app.Media.EndSplash();
        await app.UntilWithoutClock(() => app.View.upgrade.upgradeTipPanel.IsActive);
        return app;
    }
}
