/*
 * Drives the log page of an app linked to a simulated robot: exporting the robot's archive,
 * uploading it, and paging through the log and history texts. Each test comes in through Open,
 * which links the app, gives the simulator the shared archive and presses through to the page.
 * Text logs that the page has to find on opening are written in the Prepare option; archives are
 * put into the data folder afterwards. The app works in the background, so a test presses a
 * button, waits for a toast or a label, and then compares the folder with what the simulator
 * received.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Pralix.Host;
using Pralix.Maintenance;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

public sealed class LogScreenTests
{
    /// <summary>
    /// Dated 2020, before the name of a new export, so a listing shows at once whether the old
    /// archive was kept or replaced.
    /// </summary>
    private const string Older = "2020_01_01_00_00_00_Old_SYSA_Robot_Log.tgz";

    /// <summary>A whole gzip stream, as the robot sends it.</summary>
    private static readonly FileContent Archive = FileContent.Of(Gzip(FileContent.Generated(1_000_003).ToArray()));

    /// <summary>
    /// In the second row both dots and slashes become underscores: "../../" gives six, x stays, the
    /// slash and the NUL give two more, and the Chinese letters pass unchanged. A name from the
    /// robot thus cannot lead out of the data folder.
    /// </summary>
    [Theory]
    [InlineData("Robot One", "Robot_One", true)]
    [InlineData("../../x/\0机器人", "______x__机器人", false)]
    public async Task An_export_stores_the_robots_bytes_alone_and_can_be_uploaded(
        string robotName, string inFileName, bool english)
    {
        await using var app = await Open(
            new() { English = english, Prepare = a => a.Simulator.Robot.Set(s => s with { Name = robotName }) });
        var view = app.App.Logs.View;
        File.WriteAllText(app.Data[Older], "old");
        // The oldest name gets the latest write time, so an app that judged archives by file time
        // would keep this one and fail the test.
        File.SetLastWriteTime(app.Data[Older], DateTime.Now.AddYears(1));
        File.WriteAllText(app.Data["2021_06_01_00_00_00_Old_SYSA_Robot_Log.tgz"], "older");
        // The listing in Archives also matches names with this suffix, so the leftover has to be
        // gone after the export too.
        File.WriteAllText(app.Data[Older + AtomicFile.PartialSuffix], "left by a killed app");
        // Worked out before the press, from the clock that the app runs on, so that the expected
        // name carries the second in which the export starts.
        var name = $"{app.Clock.GetLocalNow():yyyy_MM_dd_HH_mm_ss}_{inFileName}_SYSA_Robot_Log.tgz";

        app.Press(view.deriveButton);
        await app.UntilWithoutClock(() => app.Toast == $"{(english ? "Saved to:" : "已保存至:")} {app.Data[name]}");
        app.Look("logs-saved");
        Assert.Equal([name], Archives(app));
        Assert.Equal(Archive.ToArray(), File.ReadAllBytes(app.Data[name]));

        app.Press(view.uploadButton);
        await app.UntilWithoutClock(() => app.Toast == "上传成功！");
        // The simulator notes name and hash, which shows that the new archive went out whole and
        // that no other went with it.
        Assert.Equal([new(name, Archive.Sha256())], app.Simulator.LogUploads);
    }

    /// <summary>
    /// The null row cuts nothing: the transfer ends properly but brings an archive of zero bytes,
    /// which has to count as a failure as well.
    /// </summary>
    [Theory]
    [InlineData(CutKind.Error)]
    [InlineData(CutKind.QuietEnd)]
    [InlineData(CutKind.Stall)]
    [InlineData(null)]
    public async Task A_cut_or_empty_transfer_keeps_the_older_archive_and_the_next_export_works(CutKind? cut)
    {
        await using var app = await Open();
        var (view, logs) = (app.App.Logs.View, app.Simulator.Logs);
        app.Log.Expect("OnDeriveBtnClick");
        File.WriteAllText(app.Data[Older], "old");
        (logs.Cut, logs.Archive) = cut is { } kind ? (new TransferCut(3, kind), Archive) : (null, FileContent.Of([]));

        app.Press(view.deriveButton);
        if (cut == CutKind.Stall)
        {
            await app.UntilWithoutClock(() => view.deriveText.Text == "18%");
            // Brackets the limit on silence: after 59.5 the export still waits at 18% without a
            // toast, and 1 more takes it past 60 and ends it.
            await app.Pass(59.5);
            Assert.Equal(("18%", null), (view.deriveText.Text, app.Toast));
            await app.Pass(1);
        }
        await app.UntilWithoutClock(() => app.Toast?.StartsWith("The logs could not be exported") == true);
        // A partial file would be listed here beside the older archive, so this also shows that
        // the broken transfer was cleared away.
        Assert.Equal([Older], Archives(app));
        Assert.Equal("Export Logs", view.deriveText.Text);

        (logs.Cut, logs.Archive) = (null, Archive);
        // The same page exports again without being reopened, so the failure must have left
        // neither a busy mark nor a half-written file in its way.
        app.Press(view.deriveButton);
        await app.UntilWithoutClock(() => app.Toast?.StartsWith("Saved to") == true);
        // Single throws unless exactly one archive is left, so the older one must be gone once the
        // new one is whole.
        Assert.Equal(Archive.Length, new FileInfo(app.Data[Archives(app).Single()]).Length);
    }

    /// <summary>
    /// The {0} in each text is filled with the name of the older archive, which the toast has to
    /// give.
    /// </summary>
    [SmallDiskTheory]
    [InlineData("full", true, "The logs could not be exported: the disk is full; free some room on it. The archive exported before, {0}, is kept.")]
    [InlineData("full", false, "日志导出失败：磁盘已满，请腾出空间。之前导出的日志包 {0} 仍保留。")]
    [InlineData("read-only", true, "The logs could not be exported: the disk is read-only. The archive exported before, {0}, is kept.")]
    [InlineData("read-only", false, "日志导出失败：磁盘为只读。之前导出的日志包 {0} 仍保留。")]
    public async Task An_export_that_the_disk_cannot_take_is_told_by_its_cause_with_what_was_kept(
        string disk, bool english, string text)
    {
        using var small = new SmallDisk(kilobytes: 1024);
        await using var app = await Open(new() { English = english, Settings = small.AsDataFolder });
        app.Log.Expect("OnDeriveBtnClick");
        File.WriteAllBytes(small[Older], Gzip([1, 2, 3]));
        // In one chunk, so that its size is not known before it comes.
        (app.Simulator.Logs.Archive, app.Simulator.Logs.ChunkSize) = (Archive, 2 << 20);
        // The disk is spoiled last, because the older archive has to be written to it first and
        // the app has to start on a data folder that works.
        if (disk == "full")
            small.Fill();
        else
            small.MakeReadOnly();

        app.Press(app.App.Logs.View.deriveButton);

        await app.UntilWithoutClock(() => app.Toast == string.Format(text, Older));
        app.Look("logs-export-" + disk);
        // Read from the small disk, which is the data folder here. The older archive must stand
        // alone, without a partial file.
        Assert.Equal([Older], new DirectoryInfo(small.Path).GetFiles("*.tgz*").Select(file => file.Name));
        Assert.Equal(app.Text("export_logs"), app.App.Logs.View.deriveText.Text);
    }

    /// <summary>
    /// The texts are patterns because the free space depends on what the file system keeps for
    /// itself; only the 20 MB needed is fixed.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(true, "^The logs could not be exported: there is not room enough: it needs 20 MB, [0-9.]+ MB free. No archive is kept.$")]
    [InlineData(false, "^日志导出失败：空间不足：需要 20 MB，只有 [0-9.]+ MB 可用。没有保存日志包。$")]
    public async Task An_export_larger_than_the_room_on_the_disk_is_refused_with_both_sizes_before_it_fills_it(
        bool english, string text)
    {
        using var small = new SmallDisk(kilobytes: 16 << 10);
        await using var app = await Open(new() { English = english, Settings = small.AsDataFolder });
        app.Log.Expect("there is not room enough");
        app.Simulator.Logs.Archive = FileContent.Generated(20 << 20);
        // Taken after the app has started, so that files written at the start do not count as use
        // by the export.
        var free = new DriveInfo(small.Path).AvailableFreeSpace;

        app.Press(app.App.Logs.View.deriveButton);

        await app.UntilWithoutClock(() => app.Toast?.StartsWith(english ? "The logs" : "日志导出失败") == true);
        Assert.Matches(text, app.Toast);
        app.Look("logs-export-no-room");
        Assert.Empty(new DirectoryInfo(small.Path).GetFiles("*.tgz*"));
        // The free space may drift by 1 MiB either way through other small writes. An export that
        // wrote until the disk was full would have used nearly all of its 16 MiB.
        Assert.InRange(free - new DriveInfo(small.Path).AvailableFreeSpace, -(1 << 20), 1 << 20);
    }

    [Fact]
    public async Task A_running_export_refuses_both_buttons_and_leaves_nothing_when_the_app_ends()
    {
        await using var app = await Open();
        var view = app.App.Logs.View;
        (app.Simulator.Logs.ChunkSize, app.Simulator.Logs.Cut) = (2000, new(251, CutKind.Stall));
        app.Press(view.deriveButton);
        // 251 chunks of 2000 bytes are 502,000 bytes, just over half of an archive slightly longer
        // than 1,000,003 bytes. The stall then holds the export there for the presses that follow.
        await app.UntilWithoutClock(() => view.deriveText.Text == "50%");
        Assert.Equal(1, view.barImage.Progress);

        foreach (var button in (Button[])[view.deriveButton, view.uploadButton])
        {
            app.Press(button);
            Assert.StartsWith("Please wait", app.Toast);
        }
        app.Look("logs-exporting");
        // The app quits while the transfer still hangs, so it has to clear away its partial file
        // on the way out.
        await app.QuitAsync();

        // One call, the first, and no upload: the two presses during the export were refused
        // before they reached the robot or the server.
        Assert.Equal(1, app.Simulator.Received.Count("TransferLogFile"));
        Assert.Empty(app.Simulator.LogUploads);
        Assert.Empty(Archives(app));
    }

    /// <summary>
    /// A null stored means no file and "" an empty one; both are answered as if nothing had been
    /// exported. A redirect (302) counts as a failure like a 500, and so does an empty upload
    /// address.
    /// </summary>
    [Theory]
    [InlineData(null, 200, true, "请先导出日志再上传!")]
    [InlineData("", 200, true, "请先导出日志再上传!")]
    [InlineData("log", 200, true, "上传成功！")]
    [InlineData("log", 500, true, "上传失败")]
    [InlineData("log", 302, true, "上传失败")]
    [InlineData("log", 200, false, "上传失败")]
    public async Task An_upload_succeeds_only_when_the_server_took_an_archive(
        string? stored, int status, bool urlSet, string toast)
    {
        await using var app = await Open(new() { Settings = s => urlSet ? s : s with { LogUploadUrl = "" } });
        app.Log.Expect("no log file exist!");
        app.Simulator.LogUploadStatus = status;
        if (stored is not null)
            File.WriteAllBytes(app.Data[Older], stored == "" ? [] : Gzip(Encoding.UTF8.GetBytes(stored)));

        app.Press(app.App.Logs.View.uploadButton);

        await app.UntilWithoutClock(() => app.Toast?.StartsWith(toast) == true);
        // The simulator notes an upload even when it answers 500 or 302, so what counts here is
        // whether the app sent the archive, not whether it was accepted.
        Assert.Equal(stored == "log" && urlSet, app.Simulator.LogUploads.Any());
    }

    /// <summary>
    /// The text of each row is the reason within the toast. A refusal must also keep the file from
    /// being sent and leave the upload button usable.
    /// </summary>
    [Theory]
    [InlineData("cut", true, "it is cut short: it is no whole gzip stream")]
    [InlineData("cut", false, "它不完整：不是完整的 gzip 数据流")]
    [InlineData("foreign", true, "it is no gzip archive")]
    [InlineData("link", true, "it is a link, and only files of the data folder are uploaded")]
    [InlineData("link", false, "它是一个链接，而只有数据文件夹中的文件才会上传")]
    [InlineData("pipe", true, "it is a named pipe, not a file")]
    public async Task Only_a_whole_archive_that_is_a_file_of_the_data_folder_is_uploaded(string what, bool english, string reason)
    {
        using var elsewhere = new TempFolder();
        await using var app = await Open(new() { English = english });
        var whole = Archive.ToArray();
        var path = app.Data[Older];
        switch (what)
        {
            case "cut":
                // The first third keeps the gzip header and loses the end, so a look at the first
                // bytes alone would take it for an archive.
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                break;
            case "foreign":
                File.WriteAllText(path, "no archive at all, but long enough");
                break;
            case "link":
                // The target is a whole archive, so being a link out of the data folder is the one
                // thing that can get it refused.
                File.WriteAllBytes(elsewhere["secret.tgz"], whole);
                File.CreateSymbolicLink(path, elsewhere["secret.tgz"]);
                break;
            default:
                SpecialFiles.Make(what, path);
                break;
        }
        app.Log.Expect(path);

        app.Press(app.App.Logs.View.uploadButton);

        var text = english
            ? $"The archive {path} was not uploaded: {reason}. Export the logs again."
            : $"日志包 {path} 未上传：{reason}。请重新导出日志。";
        await app.UntilWithoutClock(() => app.Toast == text);
        app.Look("logs-not-uploaded-" + what);
        Assert.Empty(app.Simulator.LogUploads);
        Assert.True(app.App.Logs.View.uploadButton.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Both_pages_turn_by_a_swipe_and_take_new_entries_in_front(bool english)
    {
        // 27 lines fill two log pages of 13 and leave one line for a third. The files are named
        // for 2026_03_14, the day on the harness's clock, because the page opens today's log.
        var lines = string.Join('\n', Enumerable.Range(1, 27).Select(n => $"2026/03/14/08:00:00    entry {n}"));
        await using var app = await Open(new()
        {
            English = english,
            Prepare = a => Array.ForEach(
                ["Robot_Log", "OperationHistory"], file => File.WriteAllText(a.Data[$"2026_03_14_{file}.txt"], lines)),
        });
        var (panel, view) = (app.App.Logs, app.App.Logs.View);
        await app.Until(() => view.pageText.Text == "1/3");
        app.Look("logs");

        // The first swipe back and the last one forward change nothing, as the pages do not wrap
        // round. Select is lazy, so the swipes run in order while Assert.Equal walks the results.
        Assert.Equal(["1/3", "2/3", "3/3", "3/3"], ((int[])[-1, 1, 1, 1]).Select(way => Swipe(app, view, way)));
        Assert.Equal("2026/03/14/08:00:00    entry 27\n", view.contentText.Text);
        // The file is copied behind the new entries in the background.
        app.Scene.Ui.Run(() => panel.robotLogOperater.AddRobotLogContent("first\n\nsecond").Forget(app.Log.Log));
        await app.Until(() => view.contentText.Text.StartsWith("2026/03/14/08:00:00    entry 25\n"));
        // The later line stands first, and each has a stamp of its own: 19 characters, as in
        // 2026/03/14/08:00:00.
        Assert.Matches("^[0-9/:]{19}    second\n[0-9/:]{19}    first\n2026", File.ReadAllText(panel.robotLogOperater.filePath));
        Assert.Equal("3/3", view.pageText.Text);

        app.Press(view.historyButton);
        await app.Until(() => view.history.pageText.Text == "1/2");
        app.Look("history");
        Assert.Equal("2/2", Swipe(app, view.history, 1));
        app.Scene.Ui.Run(() => panel.logOperater.AddOHContent("docked").Forget(app.Log.Log));
        // Unlike the robot log, which stays on its page, the history goes back to its first page
        // when an entry is added.
        await app.Until(() => view.history.pageText.Text == "1/2");
        Assert.Matches("^[0-9/:]{19}    docked\n2026/03/14/08:00:00    entry 1\n", view.history.contentText.Text);
        Assert.EndsWith($"    docked\n{lines}", File.ReadAllText(panel.logOperater.filePath));

        // The history lies on top of the log page, so it is closed first.
        app.Press(view.history.returnButton);
        app.Press(view.returnButton);
        Assert.False(app.View.logPanel.Shown);
    }

    /// <summary>
    /// Turn makes the same step by each of the three inputs, so one expected sequence serves all
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("arrow keys")]
    [InlineData("page keys")]
    public async Task The_page_on_top_turns_by_the_wheel_and_the_keys_as_by_a_swipe(string by)
    {
        var lines = string.Join('\n', Enumerable.Range(1, 27).Select(n => $"entry {n}"));
        await using var app = await Open(new()
        {
            Prepare = a => Array.ForEach(
                ["Robot_Log", "OperationHistory"], file => File.WriteAllText(a.Data[$"2026_03_14_{file}.txt"], lines)),
        });
        var view = app.App.Logs.View;
        await app.Until(() => view.pageText.Text == "1/3");

        // Goes down past the last page and back up past the first, to show that both ends hold.
        Assert.Equal(
            ["1/3", "2/3", "3/3", "3/3", "2/3", "1/3", "1/3"],
            ((int[])[-1, 1, 1, 1, -1, -1, -1]).Select(way => Turn(app, view, by, way)));
        Assert.StartsWith("entry 1\n", view.contentText.Text);
        app.Press(view.historyButton);
        await app.Until(() => view.history.pageText.Text == "1/2");
        Assert.Equal(["2/2", "2/2"], ((int[])[1, 1]).Select(way => Turn(app, view.history, by, way)));
        // The log page under the history has not moved, so the input went to the page on top
        // alone.
        Assert.Equal("1/3", view.pageText.Text);
    }

    /// <summary>
    /// 26 entries fill two pages exactly. With a break after the last there is an empty 27th line,
    /// which takes a third page.
    /// </summary>
    [Theory]
    [InlineData(null, false, "1/1", 0)]
    [InlineData(0, false, "1/1", 0)]
    [InlineData(13, false, "1/1", 13)]
    [InlineData(26, false, "1/2", 13)]
    [InlineData(27, false, "1/3", 13)]
    [InlineData(26, true, "1/3", 13)]
    public async Task A_page_holds_13_lines_and_an_empty_last_line_counts(
        int? entries, bool endsWithBreak, string label, int onFirstPage)
    {
        var lines = Enumerable.Range(1, entries ?? 0).Select(n => $"entry {n}").ToList();
        await using var app = await Open(new()
        {
            Prepare = a =>
            {
                if (entries is not null)
                    File.WriteAllText(a.Data["2026_03_14_Robot_Log.txt"], string.Join('\n', lines) + (endsWithBreak ? "\n" : ""));
            },
        });
        var view = app.App.Logs.View;
        // A page ends each of its lines with a break, so a log without text, or without a file,
        // shows as one empty line.
        var firstPage = onFirstPage == 0 ? "\n" : string.Concat(lines.Take(onFirstPage).Select(line => line + "\n"));

        // Label and text are compared together, so that a moment when just one of them is up to
        // date does not pass. Without entries the note for an empty log has to show as well.
        await app.Until(() => (view.pageText.Text, view.contentText.Text) == (label, firstPage)
            && (onFirstPage > 0 || view.emptyText.Shown));
    }

    [Fact]
    public async Task A_log_too_large_to_show_whole_shows_its_newest_pages_and_says_so()
    {
        // Empty lines make many pages of few bytes: more than are shown.
        var path = "";
        await using var app = await Open(new()
        {
            Prepare = a =>
            {
                path = a.Data["2026_03_14_Robot_Log.txt"];
                using var file = File.Create(path);
                // New entries stand at the top of the file, so the first line is the newest and
                // has to survive when the rest is left out.
                file.Write("newest\n"u8);
                // One line of 3 MiB, far beyond LineBytes, to be cut and marked with an ellipsis.
                file.Write(Enumerable.Repeat((byte)'x', 3 << 20).ToArray());
                file.Write(new byte[LogPages.MostPages * 13].Select(_ => (byte)'\n').ToArray());
            },
        });
        var view = app.App.Logs.View;

        // Waits until the limit is told and the page no longer shows the single empty line of an
        // empty log.
        await app.Until(() => view.limitText.Text != "" && view.contentText.Text != "\n");
        Assert.Equal($"1/{LogPages.MostPages}", view.pageText.Text);
        Assert.Equal(
            $"The log is {ByteSize.Text(new FileInfo(path).Length)}, too large to show whole: only its newest "
            + $"{LogPages.MostPages * 13:N0} lines are shown.",
            view.limitText.Text);
        var shown = view.contentText.Text.Split('\n');
        // The page has 13 lines: "newest", the cut line and 11 empty ones. Each ends with a break,
        // so Split gives 14 parts, the last of them empty.
        Assert.Equal(("newest", new string('x', LogPages.LineBytes) + "…", 14), (shown[0], shown[1], shown.Length));
        Assert.Equal("2/500000", Turn(app, view, "page keys", 1));
        Assert.Equal(new string('\n', 13), view.contentText.Text);
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("dangling link", "it is a link to a file that does not exist")]
    [InlineData("link to a device", "it is a device, not a file")]
    public async Task Todays_log_that_is_no_file_is_named_by_what_it_is(string kind, string reason)
    {
        // Set inside Prepare, since the data folder is known only once the harness exists; Open
        // has run Prepare by the time the path is used below.
        var path = "";
        await using var app = await Open(new()
        {
            Prepare = a => SpecialFiles.Make(kind, path = a.Data["2026_03_14_Robot_Log.txt"]),
        });
        app.Log.Expect(path);
        var view = app.App.Logs.View;

        var text = $"Today's log {path} cannot be read: {reason}.";
        await app.Until(() => view.emptyText is { Shown: true } && view.emptyText.Text == text);
        Assert.Equal(text, app.Toast);
        Assert.Equal("1/1", view.pageText.Text);
        app.Look("logs-" + kind.Replace(' ', '-'));
    }

    /// <summary>
    /// The shared archive is set after linking, so a test that needs another archive has to set it
    /// after this returns.
    /// </summary>
    private static async Task<AppHarness> Open(AppOptions? options = null)
    {
        var app = await AppHarness.LinkedAsync(options);
        app.Simulator.Logs.Archive = Archive;
        app.Press(app.OpenLab().logPanelButton);
        return app;
    }

    /// <summary>
    /// Without compression the archive is slightly longer than its content, which keeps sizes and
    /// percentages predictable. The gzip stream has to be closed before the bytes are taken,
    /// because closing writes the end of the archive.
    /// </summary>
    private static byte[] Gzip(byte[] content)
    {
        var archive = new MemoryStream();
        using (var gzip = new GZipStream(archive, CompressionLevel.NoCompression))
            gzip.Write(content);
        return archive.ToArray();
    }

    /// <summary>
    /// The star after .tgz also finds partial files, so comparing with a list of whole archives
    /// shows too that nothing half-written is left.
    /// </summary>
    private static string[] Archives(AppHarness app) =>
        [.. new DirectoryInfo(app.Data.Path).GetFiles("*.tgz*").Select(file => file.Name)];

    /// <summary>
    /// A way of 1 goes to the next page and -1 to the one before. The label is read straight after
    /// the input, so the page has to turn without a wait.
    /// </summary>
    private static string Turn(AppHarness app, PagedTextView view, string by, int way)
    {
        switch (by)
        {
            case "wheel":
                // Toward the user goes on down the log, as a list would.
                app.Wheel(view.sheet, -way);
                break;
            case "arrow keys":
                app.PressKey(way > 0 ? Key.RightArrow : Key.LeftArrow);
                break;
            default:
                app.PressKey(way > 0 ? Key.PageDown : Key.PageUp);
                break;
        }
        return view.pageText.Text;
    }

    /// <summary>
    /// A way of 1 drags 200 along x in the positive direction, which turns to the next page. The 30
    /// across makes the drag slant a little, and it must still count as a swipe.
    /// </summary>
    private static string Swipe(AppHarness app, PagedTextView view, int way)
    {
        var (from, by) = (view.sheet.Bounds.Center, new Vector2(200 * way, 30));
        app.Scene.Pointers.Down(1, from);
        app.Scene.Pointers.Move(1, from + by);
        app.Scene.Pointers.Up(1, from + by);
        return view.pageText.Text;
    }
}
