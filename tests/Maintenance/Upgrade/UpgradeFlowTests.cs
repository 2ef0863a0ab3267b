/*
 * Runs whole upgrades through the version screen against a simulated robot and update server. An
 * online upgrade fetches an info file and a package, stores them as a pair and uploads them; a
 * local upgrade checks the stored pair and uploads that. Tests that need a downloaded pair cut the
 * robot link, run the online upgrade and restore the link, which leaves the pair stored and
 * unsent. Most then press a button, wait for the outcome and compare the toast, the files that
 * reached the robot and the files left on the disk.
 */
using Pralix.Host;
using Pralix.Maintenance;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

public sealed class UpgradeFlowTests : VersionScreenTest
{
    private const string NoRobot = "Cannot connect to robot, please check network connection";

    /// <summary>
    /// Which pair is right depends on the form of the robot's version and on the chosen system:
    /// "1.3.0" leads to the RK3588 files and "1_2.3.0" to the Jetson ones. The last row keeps the
    /// Jetson version and changes the switch alone, which leads to the System B files.
    /// </summary>
    public static TheoryData<string, string, bool> Targets => new()
    {
        { "RK3588", "1.3.0", false },
        { "Jetson", "1_2.3.0", false },
        { "B", "1_2.3.0", true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task An_online_upgrade_brings_the_robot_its_own_pair(string target, string systemAVersion, bool systemB)
    {
        await Open(systemAVersion);
        app.Press(systemB ? View.systemB_Switch : View.systemA_Switch);

        await Upgrade(View.NetUpdateButton);

        AssertRobotReceived(FilesOf(target));
        // The files are at the robot before the flow has ended, so the panels are looked at only
        // after the flow reports its end.
        await app.Until(() => !Screen.IsUpgrading);
        Assert.False(View.updateProgressPanel.Shown);
        app.Press(View.finishPanelObject.finishConfirmButton);
        Assert.False(View.finishPanelObject.Shown);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_pair_downloaded_away_from_the_robot_serves_a_local_upgrade(
        string target, string systemAVersion, bool systemB)
    {
        await Open(systemAVersion);
        await CutLink();
        app.Press(systemB ? View.systemB_Switch : View.systemA_Switch);
        await Upgrade(View.NetUpdateButton);
        // The download succeeds without the robot, and the toast names the one step that could not
        // follow. The pair stays stored for the local upgrade below.
        Assert.Equal(NoRobot, app.Toast);
        await RestoreLink();

        await Upgrade(View.LocalUpdateButton);

        AssertRobotReceived(FilesOf(target));
    }

    [Theory]
    [InlineData("1.4", "NV-SYSA: 1.4.0", "current version is already the latest")]
    [InlineData("", "NV-SYSA: 1.4.0", "current systema is not support ota feature")]
    [InlineData("1.3.0", "NV-SYSB: 1.4.0", "The info file robot_ota.txt was refused: it names no NV-SYSA version")]
    [InlineData(
        "1.3.0", "NV-SYSA: 1.4-rc", "The info file robot_ota.txt was refused: its version 1.4-rc is not numbers joined by dots")]
    public async Task An_offer_that_is_not_known_to_be_newer_goes_no_further(string robot, string info, string toast)
    {
        // In the first case "1.4" meets an offer of "1.4.0" and counts as equal to it, so nothing
        // newer is on offer. The others lack a version to compare: the robot gives none, the file
        // names the other system, or "1.4-rc" is not numeric.
        await Open(robot);
        Store();
        Simulator.Updates.Files[Rk3588.Info] = FileContent.Of(info);

        await Upgrade(View.NetUpdateButton);
        Assert.Equal(toast, app.Toast);
        AssertStoredPairUntouched();

        // The same info text now comes from the disk, so the local upgrade must reach the same
        // verdict as the online one.
        Store(info);
        await Upgrade(View.LocalUpdateButton);
        Assert.Equal(toast, app.Toast);
        Assert.Empty(Uploaded);
    }

    [Theory]
    [InlineData(
        "robot_ota.txt", 404, null,
        "The info file robot_ota.txt could not be fetched: the server answered with the error 404 Not Found. "
        + "The stored package was kept.")]
    [InlineData(
        "SYSA_OTA_Download.tgz", 200, null,
        "Download package failed (SYSA_OTA_Download.tgz): a web page came in place of the file; the network may ask for a sign-in")]
    [InlineData(
        "SYSA_OTA_Download.tgz", null, 1_000_000L,
        "Download package failed (SYSA_OTA_Download.tgz): the connection ended before the whole file had come")]
    public async Task A_failed_download_leaves_the_stored_pair(string file, int? errorPage, long? cutAfter, string toast)
    {
        await Open();
        app.Log.Expect("Download failed", "Download Failed", "Package download failed!");
        Store();
        // A page with status 200 looks like a success, so it has to be recognised as a web page.
        // The cut after 1,000,000 bytes leaves a package that began well but is not whole.
        Simulator.Updates.Trouble = new() { File = file, ErrorPage = errorPage, CutAfter = cutAfter };

        await Upgrade(View.NetUpdateButton);

        Assert.Equal(toast, app.Toast);
        AssertStoredPairUntouched();
        Assert.Empty(Uploaded);
    }

    [Fact]
    public async Task An_empty_package_is_neither_stored_nor_sent()
    {
        await Open();
        app.Log.Expect("Download Failed", "Package download failed!");
        Store();
        // The transfer itself completes without an error here; having no bytes is the only thing
        // wrong with the package.
        Simulator.Updates.Files[Rk3588.Package] = FileContent.Of("");

        await Upgrade(View.NetUpdateButton);

        Assert.Equal("Download package failed (SYSA_OTA_Download.tgz): the server sent an empty file", app.Toast);
        AssertStoredPairUntouched();
        Assert.Empty(Uploaded);
    }

    /// <summary>
    /// The ways in which the stored package, or in the last case its record, is spoiled before a
    /// local upgrade.
    /// </summary>
    public enum Damage
    {
        Cut,
        Emptied,
        Lengthened,
        Changed,
        RecordDamaged,
    }

    [Theory]
    [InlineData(Damage.Cut, true, true, "is shorter than when it was downloaded: 1 MB of 2.38 MB")]
    [InlineData(Damage.Emptied, true, true, "is empty")]
    [InlineData(Damage.Lengthened, true, true, "is longer than when it was downloaded: 2500001 B, not 2500000 B")]
    [InlineData(Damage.Changed, true, true, "has changed since it was downloaded: its SHA-256 is another")]
    [InlineData(Damage.RecordDamaged, true, true, "cannot be checked, as its record SYSA_OTA_Download.tgz.record is damaged")]
    [InlineData(Damage.Emptied, false, true, "is empty")]
    [InlineData(Damage.Cut, true, false, "比下载时短：只有 1 MB，应为 2.38 MB")]
    [InlineData(Damage.Emptied, false, false, "是空的")]
    public async Task A_stored_package_that_is_not_whole_is_not_sent_and_the_screen_says_why(
        Damage damage, bool downloaded, bool english, string reason)
    {
        await Open(options: new() { English = english });
        // The download with the link cut stores the pair together with its record, so later damage
        // can be measured against it. In the cases without a download, emptiness is the one fault
        // expected.
        if (downloaded)
        {
            await CutLink();
            await Upgrade(View.NetUpdateButton);
            await RestoreLink();
        }
        else
        {
            Store();
        }
        var stored = File.ReadAllBytes(app.Data[Rk3588.Package]);
        // The cut keeps one upload chunk, told as 1 MB of 2.38 MB (2,500,000 / 1,048,576). The
        // added byte is told in plain bytes, since both sizes would round to 2.38 MB. Inverting
        // the last byte keeps the length, so the hash alone shows it. A damaged record leaves the
        // package as it was.
        File.WriteAllBytes(app.Data[Rk3588.Package], damage switch
        {
            Damage.Cut => stored[..OtaClient.ChunkSize],
            Damage.Emptied => [],
            Damage.Lengthened => [.. stored, 0],
            Damage.Changed => [.. stored[..^1], (byte)~stored[^1]],
            _ => stored,
        });
        if (damage == Damage.RecordDamaged)
            File.WriteAllText(app.Data[Rk3588.Package + ".record"], "garbage");
        // Taken after the damage is done, to show at the end that a refusal neither changes, adds
        // nor removes a file.
        var before = Directory.GetFiles(app.Data.Path).ToDictionary(path => path, File.ReadAllBytes);

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal(
            english
                ? $"The stored package SYSA_OTA_Download.tgz {reason}, so it was not sent. Download it again with Online Upgrade."
                : $"本地升级包 SYSA_OTA_Download.tgz {reason}。未发送，请用“在线升级”重新下载。",
            app.Toast);
        app.Look($"version-package-{damage}");
        Assert.Empty(Uploaded);
        Assert.Equal(before, Directory.GetFiles(app.Data.Path).ToDictionary(path => path, File.ReadAllBytes));
    }

    [Theory]
    [InlineData("# SYSA_OTA_Download.tgz\nNV-SYSA: 1.5\n", true,
        "The stored info file robot_ota.txt is shorter than when it was downloaded: 37 B of 39 B, so neither file was sent. "
        + "Download the pair again with Online Upgrade.")]
    [InlineData("# SYSA_OTA_Download.tgz\nNV-SYSA: 9.9.9\n", true,
        "The stored info file robot_ota.txt has changed since it was downloaded: its SHA-256 is another, so neither file was "
        + "sent. Download the pair again with Online Upgrade.")]
    [InlineData("# JETSON_OTA_Download.tgz\nNV-SYSA: 1.5.0\n", true,
        "The stored info file robot_ota.txt is longer than when it was downloaded: 41 B, not 39 B, so neither file was sent. "
        + "Download the pair again with Online Upgrade.")]
    [InlineData(null, true,
        "The stored info file robot_ota.txt is missing, though its record SYSA_OTA_Download.tgz.record names it, so neither "
        + "file was sent. Download the pair again with Online Upgrade.")]
    [InlineData("# SYSA_OTA_Download.tgz\nNV-SYSA: 1.5\n", false,
        "本地升级信息文件 robot_ota.txt 比下载时短：只有 37 B，应为 39 B。两个文件均未发送，请用“在线升级”重新下载。")]
    public async Task A_stored_info_file_that_is_not_the_downloaded_one_keeps_the_pair_back(
        string? info, bool english, string toast)
    {
        await Open(options: new() { English = english });
        // A fixed version makes the size of the info file known: 24 bytes for the line with the
        // package's name and 15 for "NV-SYSA: 1.5.0" with its line end, 39 in all. "1.5" brings it
        // to 37, and JETSON in place of SYSA to 41.
        Simulator.OfferUpgrade(Rk3588, "1.5.0", FileContent.Generated(2_500_000, seed: 1));
        await CutLink();
        await Upgrade(View.NetUpdateButton);
        await RestoreLink();
        // Deleting comes first, so that the case without a text leaves the file missing.
        File.Delete(app.Data[Rk3588.Info]);
        if (info is not null)
            File.WriteAllText(app.Data[Rk3588.Info], info);

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal(toast, app.Toast);
        app.Look($"version-info-damaged-{english}");
        Assert.Empty(Uploaded);
    }

    [Theory]
    [InlineData(true, "The stored package SYSA_OTA_Download.tgz changed after it was checked, so the upload failed. "
        + "Download it again with Online Upgrade.")]
    [InlineData(false, "本地升级包 SYSA_OTA_Download.tgz 在核对之后被改动，上传失败。请用“在线升级”重新下载。")]
    public async Task A_package_that_changes_after_its_check_is_refused_by_the_robot_as_announced(bool english, string toast)
    {
        await Open(options: new() { English = english });
        app.Log.Expect("changed after it was checked", "Upgrade Failed");
        await CutLink();
        await Upgrade(View.NetUpdateButton);
        await RestoreLink();
        // The hash of the package as the server offered it, which is what the app must announce to
        // the robot whatever happens to the file later.
        var (path, vouched) = (app.Data[Rk3588.Package], Simulator.Updates.Files[Rk3588.Package].Sha256());
        var zeroed = false;
        // While the app asks the robot's version once more, after its check of the pair.
        Simulator.MiddlewareService.Rewrite<Robot.Middleware.Ota.RobotVersionInfoResponse>(_ =>
        {
            // The robot answers version requests at other times too. The log line shows that the
            // app has come as far as the local pair, and the flag lets the change happen once.
            if (zeroed || !app.Log.Has("localTxtPath : "))
                return;
            // Overwrites 4,096 bytes in the middle and keeps the file's length, so the size cannot
            // give the change away and the robot has to find it by the hash.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
            file.Position = 2_000_000;
            file.Write(new byte[4096]);
            zeroed = true;
        });

        await Upgrade(View.LocalUpdateButton);

        // Shows that the change really took place, so the failure below has the intended cause.
        Assert.True(zeroed);
        Assert.Equal(toast, app.Toast);
        app.Look($"version-package-changed-while-sent-{english}");
        Assert.Empty(Uploaded);
        Assert.True(app.Log.Has("the robot answered: the hash does not match"));
        // The announced hash is that of the checked content and not one taken from the file after
        // the change; otherwise the robot would have accepted the altered package.
        Assert.True(app.Log.Has($"{vouched[..8]}... were announced"));
    }

    [Theory]
    [InlineData("pipe", true, "cannot be read: it is a named pipe, not a file, so it was not sent")]
    [InlineData("folder", true, "cannot be read: it is a folder, not a file, so it was not sent")]
    [InlineData("dangling link", true, "cannot be read: it is a link to a file that does not exist, so it was not sent")]
    [InlineData("pipe", false, "无法读取：它是一个命名管道，而不是文件。未发送")]
    public async Task A_package_of_another_kind_is_named_by_what_it_is(string kind, bool english, string reason)
    {
        await Open(options: new() { English = english });
        Store();
        // The name has to be free before a pipe, folder or link can be made there. Opening a pipe
        // that nobody writes to can block, so its kind must be found out without waiting for
        // content.
        File.Delete(app.Data[Rk3588.Package]);
        SpecialFiles.Make(kind, app.Data[Rk3588.Package]);

        await Upgrade(View.LocalUpdateButton);

        Assert.StartsWith((english ? "The stored package SYSA_OTA_Download.tgz " : "本地升级包 SYSA_OTA_Download.tgz ") + reason, app.Toast);
        app.Look($"version-package-{kind.Replace(' ', '-')}-{english}");
        Assert.Empty(Uploaded);
    }

    [Theory]
    [InlineData("robot_ota.txt.new", true)]
    [InlineData("SYSA_OTA_Download.tgz.record.new", false)]
    public async Task A_folder_at_a_waiting_name_is_moved_aside_and_named_and_the_upgrade_goes_through(string name, bool english)
    {
        await Open(options: new() { English = english });
        // The folder takes a name that the download needs for a waiting file, so the upgrade can
        // succeed only once it has been moved.
        Directory.CreateDirectory(app.Data[name]);

        await Upgrade(View.NetUpdateButton);

        AssertRobotReceived(Rk3588);
        // The upload is not held up by the folder; the toast about it may come after the robot has
        // the files.
        await app.Until(() => app.Toast is not null);
        Assert.Equal(
            english ? $"A folder stood at {name}, where the app keeps a file while it waits; it was moved to {name}.moved."
                : $"{name} 处有一个文件夹，而应用要在那里暂存文件；已将它移到 {name}.moved。",
            app.Toast);
        app.Look($"version-waiting-folder-{english}");
        // The folder must survive under its new name, because it may hold something of the
        // operator's.
        Assert.True(Directory.Exists(app.Data[name + ".moved"]));
    }

    [SmallDiskTheory]
    [InlineData(true, "The package SYSA_OTA_Download.tgz that came down could not be stored: the disk is full; free some "
        + "room on it. The download was thrown away, and the stored pair was kept as it was.")]
    [InlineData(false, "下载的升级包 SYSA_OTA_Download.tgz 无法保存：磁盘已满，请腾出空间。已丢弃下载的文件，原有的本地升级包保持不变。")]
    public async Task A_pair_that_the_full_disk_keeps_out_is_told_in_the_operators_language_with_what_was_kept(
        bool english, string toast)
    {
        using var disk = new SmallDisk(kilobytes: 8192);
        await Open(options: new() { English = english, Settings = disk.AsDataFolder });
        app.Log.Expect("The package was not stored");
        File.WriteAllText(disk[Rk3588.Package], "stored");
        File.WriteAllText(disk[Rk3588.Info], "NV-SYSA: 1.3.5");
        var package = Simulator.Updates.Files[Rk3588.Package];
        // Stalls the download partway, which gives the test time to fill the disk while the
        // package is incomplete.
        Simulator.Updates.Trouble = new() { File = Rk3588.Package, StallAfter = 1_000_000 };
        app.Press(View.NetUpdateButton);
        var partial = disk[Rk3588.Package + ".new.partial"];
        // The room can be worked out only when exactly the first 1,000,000 bytes have reached the
        // disk.
        await app.UntilWithoutClock(() => File.Exists(partial) && new FileInfo(partial).Length == 1_000_000);
        // Room for the rest of the package, and not a page more.
        disk.Fill(leavePages: SmallDisk.Pages(package.Length) - SmallDisk.Pages(1_000_000));
        // The rest of the package now fits, but nothing is left for the files stored with it. The
        // failure therefore falls after a complete download, in the storing of the pair.
        Simulator.Updates.Trouble = UpdateTrouble.None;
        await Outcome();

        Assert.Equal(toast, app.Toast);
        // The package did come down, so the panel says that it was not stored and not that the
        // download failed.
        Assert.Equal((Theme.Fault, english ? "Not stored" : "未能保存"),
            (View.updateProgressPanel.download.valueText.Color, View.updateProgressPanel.download.valueText.Text));
        app.Look($"version-pair-disk-full-{english}");
        disk.Free();
        // The data folder holds other files of the app too, so the list is narrowed to names of
        // the pair. A leftover waiting file or record would still match and fail the test.
        Assert.Equal(
            [Rk3588.Package, Rk3588.Info],
            Directory.GetFiles(disk.Path).Select(Path.GetFileName).Where(name => name!.Contains("_ota") || name.Contains("OTA"))
                .Order(StringComparer.Ordinal));
        Assert.Equal(("stored", "NV-SYSA: 1.3.5"), (File.ReadAllText(disk[Rk3588.Package]), File.ReadAllText(disk[Rk3588.Info])));
        Assert.Empty(Uploaded);
    }

    [SmallDiskTheory]
    [InlineData(true, "Download package failed (SYSA_OTA_Download.tgz): it cannot be stored in the data folder: "
        + "there is not room enough: it needs 2.38 MB, {0} free")]
    [InlineData(false, "升级包 SYSA_OTA_Download.tgz 下载失败：无法保存到数据文件夹：空间不足：需要 2.38 MB，只有 {0} 可用")]
    public async Task A_package_larger_than_the_room_is_not_begun_and_both_sizes_are_told(bool english, string toast)
    {
        // 2,048 KB is less than the package's 2.38 MB, so the lack of room can be told from the
        // announced size before a byte is stored.
        using var disk = new SmallDisk(kilobytes: 2048);
        await Open(options: new() { English = english, Settings = disk.AsDataFolder });
        app.Log.Expect("Download error", "Download Failed", "Package download failed!");

        await Upgrade(View.NetUpdateButton);

        // The free room is measured after the attempt. It equals the figure in the toast only if
        // the refused download left nothing on the disk.
        Assert.Equal(string.Format(toast, ByteSize.Text(DiskRoom.Free(disk.Path))), app.Toast);
        app.Look($"version-package-no-room-{english}");
        Assert.Equal([], Directory.GetFiles(disk.Path, "*OTA*"));
        Assert.Empty(Uploaded);
    }

    [SmallDiskFact]
    public async Task A_leftover_that_a_read_only_disk_keeps_does_not_block_a_whole_recorded_pair()
    {
        using var disk = new SmallDisk(kilobytes: 8192);
        await Open(options: new() { Settings = disk.AsDataFolder });
        // The pair and its record are made by a real download while the disk can still be written.
        // The leftover and the write protection come after it, as the upload needs no more than to
        // read the pair.
        await CutLink();
        await Upgrade(View.NetUpdateButton);
        await RestoreLink();
        File.WriteAllText(disk[Rk3588.Package + ".new.partial"], "the start of a download");
        disk.MakeReadOnly();

        await Upgrade(View.LocalUpdateButton);

        AssertRobotReceived(Rk3588);
        // The leftover is not hidden: the log tells that it is still there and could not be
        // removed.
        Assert.True(app.Log.Has("SYSA_OTA_Download.tgz.new.partial is left from an interrupted run and cannot be removed"));
    }

    [Theory]
    [InlineData("NV-SYSA: 9.9.9")]
    [InlineData("\0\u0001 garbage")]
    public async Task A_stray_waiting_info_file_is_neither_sent_nor_put_in_place(string stray)
    {
        await Open();
        Store();
        // No record vouches for this file, so it must not be taken for the rest of an interrupted
        // replacement, whether it reads like a newer version or like garbage.
        File.WriteAllText(app.Data[Rk3588.Info + ".new"], stray);

        await Upgrade(View.LocalUpdateButton);

        // The text last accepted by the robot is that of the stored info file, which shows that
        // the stray one was not sent in its stead.
        Assert.Equal("NV-SYSA: 1.3.5", Simulator.Upgrades.Accepted.Last().Text);
        Assert.True(View.finishPanelObject.Shown);
        AssertStoredPairUntouched();
    }

    [Theory]
    [InlineData(true, "robot_ota.txt cannot be written in the data folder: a folder stands in its place")]
    [InlineData(false, "无法在数据文件夹中写入 robot_ota.txt：该处是一个同名文件夹")]
    public async Task An_info_file_that_cannot_be_written_is_named_so(bool online, string toast)
    {
        // One flag picks both the language and the button, so the two cases cover the online
        // upgrade in English and the local one in Chinese.
        await Open(options: new() { English = online });
        app.Log.Expect("The package was not fetched");
        File.WriteAllText(app.Data[Rk3588.Package], "stored");
        // A folder at the info file's own name is not moved aside as one at a waiting name is; the
        // upgrade stops and names it.
        Directory.CreateDirectory(app.Data[Rk3588.Info]);

        await Upgrade(online ? View.NetUpdateButton : View.LocalUpdateButton);

        Assert.Equal(toast, app.Toast);
        app.Look($"version-info-blocked-{online}");
        Assert.Empty(Uploaded);
        // The blocked place must be noticed before the package is requested, so that no long
        // download is made for a pair that cannot be stored.
        Assert.DoesNotContain(Simulator.Updates.Requests, request => (request.Method, request.File) == ("GET", Rk3588.Package));
        Assert.Equal("stored", File.ReadAllText(app.Data[Rk3588.Package]));
    }

    [SmallDiskTheory]
    [InlineData(true, "robot_ota.txt cannot be written in the data folder: the disk is read-only")]
    [InlineData(false, "无法在数据文件夹中写入 robot_ota.txt：磁盘为只读")]
    public async Task An_info_file_that_a_read_only_disk_keeps_out_is_named_so_in_the_operators_language(
        bool english, string toast)
    {
        using var disk = new SmallDisk();
        await Open(options: new() { English = english, Settings = disk.AsDataFolder });
        // The package is stored without an info file, so the local upgrade has to write one and
        // meets the read-only disk. It must be written before the disk is protected.
        File.WriteAllText(disk[Rk3588.Package], "stored");
        disk.MakeReadOnly();

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal(toast, app.Toast);
        app.Look("version-info-read-only");
        Assert.Empty(Uploaded);
        Assert.False(File.Exists(disk[Rk3588.Info]));
    }

    [Fact]
    public async Task A_package_can_be_fetched_on_another_network_than_the_robots()
    {
        await Open();
        app.Wifi.Join("Office");
        // With the robot out of reach the update server still answers, so the package is fetched
        // and stored, and the toast speaks of the robot alone.
        await CutLink();
        Assert.True(app.Main.WiFiPanel.Shown);

        await Upgrade(View.NetUpdateButton);

        Assert.Equal((NoRobot, true), (app.Toast, File.Exists(app.Data[Rk3588.Package])));
    }

    [Fact]
    public async Task No_package_goes_to_another_robot_than_the_one_whose_version_was_checked()
    {
        await Open();
        Store();
        await using var other = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        // The address changes while the app is running. The upgrade must not check the version of
        // one robot and send the files to another, so it asks for a restart.
        app.App.Context.Addresses.OnMotionHostEndEdit(other.Address);

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal("The robot's address was changed. Restart the app before you upgrade.", app.Toast);
        Assert.Empty(other.Upgrades.Accepted);
    }

    [Fact]
    public async Task Ending_the_app_in_mid_download_leaves_the_stored_pair()
    {
        await Open();
        Store();
        // The download has to be still under way when the app quits, so it is stalled, and the
        // filled ring below shows that it has begun.
        Simulator.Updates.Trouble = new() { StallAfter = 1000 };
        app.Press(View.NetUpdateButton);
        await app.UntilWithoutClock(() => View.updateProgressPanel.download.ring.Fill > 0);

        await app.QuitAsync();

        // The partial file may go a moment after the app has quit, so the test waits for that
        // instead of looking once.
        await Wait.Until(() => Directory.GetFiles(app.Data.Path, "*.partial") is []);
        AssertStoredPairUntouched();
    }

    [Theory]
    [InlineData(true, "Default upgrade info file\nCreated: ")]
    [InlineData(false, "Default upgrade information file\nCreation time: ")]
    public async Task A_robot_of_unknown_version_gets_a_default_info_file_for_want_of_another(bool online, string info)
    {
        await Open();
        app.Log.Expect("Download failed");
        await ForgetRobotVersion();
        // Takes the info file away from the server, and none is stored beside the package either,
        // so both buttons are left without a real one.
        Simulator.Updates.Files.TryRemove(Rk3588.Info, out _);
        File.WriteAllText(app.Data[Rk3588.Package], "stored");

        await Upgrade(online ? View.NetUpdateButton : View.LocalUpdateButton);

        Assert.Equal([Rk3588.Package, Rk3588.Info], Uploaded);
        // The online and the local default have different wording, which tells which of them was
        // sent. Only the start is compared, because the time of creation follows it.
        Assert.StartsWith(info, Simulator.Upgrades.Accepted.Last().Text);
    }

    [Fact]
    public async Task A_flow_keeps_its_target_and_admits_no_second_one()
    {
        await Open();
        await ForgetRobotVersion();
        // Switching to B and back leaves System A chosen when the flow begins.
        app.Press(View.systemB_Switch);
        app.Press(View.systemA_Switch);
        // A silent server keeps the first flow waiting for the info file, so the presses below
        // fall in the middle of it.
        Simulator.Updates.Trouble = new() { File = Rk3588.Info, Silent = true };

        app.Press(View.NetUpdateButton);
        // Neither the switch nor the further presses may affect the running flow. When the server
        // answers again, the robot gets the RK3588 pair the flow began with.
        app.Press(View.systemB_Switch);
        app.Press(View.NetUpdateButton);
        app.Press(View.LocalUpdateButton);
        Simulator.Updates.Trouble = UpdateTrouble.None;
        await Outcome();

        AssertRobotReceived(Rk3588);
    }

    [Theory]
    [InlineData("1.3.0", "1_2.3.0", "This package is for another kind of robot. Please start the upgrade again.")]
    [InlineData("1_2.3.0", "1.3.0", "This package is for another kind of robot. Please start the upgrade again.")]
    [InlineData("1.3.0", "1.5.0", "current version is already the latest")]
    public async Task The_robot_is_looked_at_again_before_the_upload(string atFirst, string byThen, string toast)
    {
        // The first two cases change the kind of robot in both directions. In the third the kind
        // stays, but by then the robot has 1.5.0, and the offer is no longer newer.
        await Open(atFirst);
        Simulator.Updates.Trouble = new() { StallAfter = 1000 };
        app.Press(View.NetUpdateButton);
        await app.UntilWithoutClock(() => View.updateProgressPanel.Shown);

        // The robot is changed while the download stalls, after the first look at its version and
        // before the upload.
        Simulator.Robot.Set(s => s with { SystemAVersion = byThen });
        Simulator.Updates.Trouble = UpdateTrouble.None;
        await Outcome();

        Assert.Equal(toast, app.Toast);
        Assert.Empty(Uploaded);
    }

    [Fact]
    public async Task What_is_missing_is_named_before_anything_moves()
    {
        await Open();
        app.Log.Expect("Cannot connect to", "所有外网连接检测均失败", "Package not found", "Upgrade Error", "Upload error");
        // The server and the robot are both within reach here, so the missing package is the one
        // thing to name.
        await Upgrade(View.LocalUpdateButton);
        Assert.Equal("Can not find robot package: " + app.Data[Rk3588.Package], app.Toast);

        // Server and robot are both away now, and each button names the one it needs first: the
        // server for the online upgrade, the robot for the local one.
        await Simulator.Outside.StopAsync();
        await CutLink();
        await Upgrade(View.NetUpdateButton);
        Assert.Equal("Cannot connect to cloud server, please check network connection", app.Toast);
        await Upgrade(View.LocalUpdateButton);
        Assert.Equal(NoRobot, app.Toast);

        // Set while the link is down, so that the app meets the unreadable text when it connects
        // again.
        Simulator.VersionFiles["now_version.txt"] = "not JSON";
        await RestoreLink();
        await Upgrade(View.LocalUpdateButton);
        Assert.Equal("The robot's version cannot be read", app.Toast);
        Assert.False(View.updateProgressPanel.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_robot_version_text_far_larger_than_a_version_file_is_refused_and_never_logged_whole(bool online)
    {
        await Open();
        app.Log.Expect("Upgrade Error", "Online upgrade error", "Upload error");
        Store();
        // Its version is one that an upgrade would replace, and it stands before the padding.
        Simulator.VersionFiles["now_version.txt"] = $$"""{"NV-SYSA": "1.0.0",{{"\n"}}"SN": "{{new string('7', 100_000)}}"}""";
        // Has the app read the oversized text now; the screen then shows the version as unknown.
        await app.Link.FetchSystemVersion("now_version.txt", 0);

        await app.Until(() => View.robotVersionText.Text == "Unknow");
        await Upgrade(online ? View.NetUpdateButton : View.LocalUpdateButton);

        Assert.Equal("The robot's version cannot be read", app.Toast);
        Assert.Empty(Uploaded);
        // No file of the upgrade may be requested. The GET of pralix_version.txt is left out of
        // the comparison.
        Assert.DoesNotContain(Simulator.Updates.Requests, request => request.Method == "GET" && request.File != "pralix_version.txt");
        // Looks for a run of 10,000 of the 100,000 digits, so a short excerpt in the log is
        // allowed while the whole text is not.
        Assert.DoesNotContain(app.Log.Lines, line => line.Contains(new string('7', 10_000)));
    }

    [Theory]
    [InlineData("SYSA_OTA_Download.tgz", "No previous upload")]
    [InlineData("robot_ota.txt", "In progress (0%)")]
    public async Task A_refused_upload_shows_as_a_failure(string refused, string status)
    {
        await Open();
        app.Log.Expect("not wanted", "Upgrade Failed", "File upload failed!");
        Store();
        // The package goes first. If it is refused, the robot knows of no upload; if the info file
        // is refused, the upload has begun and the status still stands at 0%.
        Simulator.Upgrades.Refused = refused;

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal("Upgrade failed, upload to robot failed: " + status, app.Toast);
        Assert.Equal((Theme.Fault, false), (View.updateProgressPanel.upload.valueText.Color, View.finishPanelObject.Shown));
        AssertStoredPairUntouched();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(CutKind.Error)]
    [InlineData(CutKind.QuietEnd)]
    public async Task A_robot_that_is_down_or_breaks_off_in_mid_upload_leaves_the_stored_pair(CutKind? cut)
    {
        await Open();
        app.Log.Expect("[OTA_ERROR]", "Upgrade Failed", "File upload failed!");
        // Three chunks and one byte need four chunks, so a cut after the first one falls well
        // inside the upload.
        var package = FileContent.Generated(3 * OtaClient.ChunkSize + 1, seed: 4);
        File.WriteAllBytes(app.Data[Rk3588.Package], package.ToArray());
        File.WriteAllText(app.Data[Rk3588.Info], "NV-SYSA: 1.3.5");
        // Without a kind of cut, the robot's service is stopped before the upload begins, which
        // covers the robot that is down.
        if (cut is { } kind)
            Simulator.Upgrades.Cut = new(AfterChunks: 1, kind);
        else
            await Simulator.MiddlewareService.StopAsync();

        await Upgrade(View.LocalUpdateButton);

        Assert.Equal("Upgrade failed, upload to robot failed: No previous upload", app.Toast);
        // The package is compared by its hash, which shows that the failed upload left its bytes
        // alone.
        Assert.Equal(
            (package.Sha256(), "NV-SYSA: 1.3.5"),
            (OtaClient.CalculateFileHash(app.Data[Rk3588.Package]), File.ReadAllText(app.Data[Rk3588.Info])));
        Assert.Empty(Uploaded);
    }

    [Fact]
    public async Task A_silent_robot_does_not_hold_the_flow_and_the_failure_waits_for_the_operator()
    {
        await Open();
        app.Log.Expect("[OTA_ERROR]", "Upgrade Failed", "File upload failed!");
        Store();
        Simulator.Upgrades.Cut = new(AfterChunks: 1, CutKind.Stall);
        app.Press(View.LocalUpdateButton);
        await app.UntilWithoutClock(() => View.updateProgressPanel.upload.valueText.Text == "Finalizing upload");
        // The operator leaves the version screen while the upload hangs, so the failure comes at a
        // time when that screen is not in view.
        app.Press(View.returnButton);

        await app.Pass(601);
        await app.Until(() => !Screen.IsUpgrading);
        // Coming back to the screen shows the toast, so the failure was kept until someone could
        // read it.
        app.Press(app.View.driving.versionInfoButton);

        Assert.Equal("Upgrade failed, upload to robot failed: No previous upload", app.Toast);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task When_the_robot_fails_to_process_the_files_no_finish_panel_stands(int afterSeconds)
    {
        await Open();
        app.Log.Expect("bad archive");
        // The robot takes both files and fails while processing them, either at once or 3 s later,
        // so the failure can come at different moments of the flow.
        Simulator.Upgrades.ProcessingTime = TimeSpan.FromSeconds(afterSeconds);
        Simulator.Upgrades.ProcessingFault = "bad archive";
        await Upgrade(View.NetUpdateButton);

        await app.Until(() => app.Toast?.EndsWith("failed: bad archive") == true);
        await app.Until(() => !Screen.IsUpgrading);

        // Looked at after the flow has ended: a finish panel must not be left standing beside the
        // failure.
        Assert.False(View.finishPanelObject.Shown);
    }

    /// <summary>
    /// Turns the names used in Targets into the files expected at the robot. A name other than
    /// "Jetson" or "B" yields the RK3588 files, so a new target needs an arm of its own.
    /// </summary>
    private static UpgradeFiles FilesOf(string target) =>
        target switch { "Jetson" => UpgradeFiles.Jetson, "B" => UpgradeFiles.SystemB, _ => Rk3588 };
}
