/*
 * Checks how LoggerUtils writes rc_app.log: the form and order of its entries, and what happens to
 * them when the file cannot be written. Log hands an entry to a writer that works in the
 * background, so tests either poll the file and the writer's Failure, Failures and Unwritten, or
 * dispose the logger, which writes out the queue. Entries that are lost are counted and later
 * named in one line of the record, the mark, which MarksFile holds in the meantime if it has room.
 * The fake clock makes each time stamp exact.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// FakeTimeProvider's local zone is UTC unless set, so entries are stamped 09:05:03.042 until a
    /// test advances the clock.
    /// </summary>
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 1, 2, 9, 5, 3, 42, TimeSpan.Zero));

    private string LogFile => folder["rc_app.log"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Lines_are_appended_while_the_app_runs()
    {
        // Text from an earlier run must survive, since the log is appended to and not started
        // anew.
        File.WriteAllText(LogFile, "earlier\n");
        using var fileLog = new LoggerUtils(folder.Path, time);

        fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        // A level of 7 is written as INFO rather than dropped. INFO and WARN are followed by two
        // spaces, so that messages line up with those of ERROR.
        fileLog.Log("odd", (LoggerUtils.LogLevel)7);
        fileLog.Log("急停", LoggerUtils.LogLevel.Error);

        var expected = "earlier\n09:05:03.042 [INFO]  urgency button click\n09:05:03.042 [INFO]  odd\n09:05:03.042 [ERROR] 急停\n";
        await Wait.Until(() => File.ReadAllText(LogFile) == expected);
    }

    [Fact]
    public void Closing_writes_out_every_queued_line_in_order()
    {
        var messages = Enumerable.Range(0, 2550).Select(n => $"{n}").ToList();
        // The block ends before the file is read, so it is Dispose that has to write out whatever
        // is still queued.
        using (var fileLog = new LoggerUtils(folder.Path, time))
            messages.ForEach(message => fileLog.Log(message, LoggerUtils.LogLevel.Warn));

        Assert.Equal(messages.Select(message => $"09:05:03.042 [WARN]  {message}"), File.ReadAllLines(LogFile));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_disturbs_nobody()
    {
        using var console = new TestLog();
        // With a plain file where the folder should be, no rc_app.log can be created below it,
        // whoever runs the test.
        File.WriteAllText(folder["taken"], "a file");
        using (var fileLog = new LoggerUtils(folder["taken"], time, console.Log))
            Array.ForEach(new string[250], _ => fileLog.Log("lost", LoggerUtils.LogLevel.Info));

        Assert.StartsWith("rc_app.log cannot be written: ", Assert.Single(console.Lines));
        Assert.Equal("a file", File.ReadAllText(folder["taken"]));
    }

    [SmallDiskFact]
    public async Task A_disk_that_fills_and_frees_again_leaves_whole_lines_and_names_what_it_lost()
    {
        using var disk = new SmallDisk();
        using var console = new TestLog();
        // 4,000 bytes leave 96 in the file's page: room for one entry and part of the next.
        var earlier = new string('e', 3999) + "\n";
        // The file has to exist before the disk is filled, so that only the rest of its page can
        // still be written.
        File.WriteAllText(disk[LoggerUtils.AppLogFile], earlier);
        disk.Fill();
        using var fileLog = new LoggerUtils(disk.Path, time, console.Log);

        // Of the first three entries one fits and two are lost; of the next three all are lost,
        // which makes five. Waiting for the count before advancing the clock ties the losses to
        // 03.042 and 05.042.
        foreach (var lost in new[] { 2, 5 })
        {
            fileLog.Log("send rcDriverEstop command to systema mcs module", LoggerUtils.LogLevel.Info);
            fileLog.Log("send rcResumeEstop command to systema mcs module", LoggerUtils.LogLevel.Info);
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => fileLog.Unwritten == lost);
            time.Advance(TimeSpan.FromSeconds(2));
        }
        // Both rounds belong to one outage, so it counts as one failure and is reported to the
        // console once.
        Assert.Equal(("the disk is full; free some room on it", 1), (fileLog.Failure?.English, fileLog.Failures));
        // The disk was full before the start, so no room could be set aside for the mark.
        Assert.False(fileLog.IsLossKept);
        Assert.StartsWith("rc_app.log cannot be written: No space left on device", Assert.Single(console.Lines));

        disk.Free();
        fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        // Both conditions are needed: the failure must be over and the new entry must have reached
        // the file.
        await Wait.Until(() => fileLog.Failure is null && File.ReadAllText(disk[LoggerUtils.AppLogFile]).EndsWith("click\n"));

        var lines = File.ReadAllText(disk[LoggerUtils.AppLogFile])[earlier.Length..].Split('\n');
        // One time stamp to a line shows that nothing was appended to the entry that was cut off.
        // The last element is left out, being the empty rest after the final newline.
        Assert.All(lines[..^1], line => Assert.Single(Regex.Matches(line, @"\d\d:\d\d:\d\d\.\d{3} \[")));
        // The first entry takes 70 of the 96 bytes with its newline. The 26 left hold the next
        // one's 21 bytes of time and level and the five of "send ". The mark bears the time of
        // recovery, and comes before the entry that follows it.
        Assert.Equal(
            [
                "09:05:03.042 [INFO]  send rcDriverEstop command to systema mcs module",
                "09:05:03.042 [INFO]  send ",
                "09:05:07.042 [WARN]  5 entries were not written, from 09:05:03.042 to 09:05:05.042: "
                    + "the disk is full; free some room on it",
                "09:05:07.042 [INFO]  urgency button click",
                "",
            ],
            lines);

        // An entry takes 42 bytes, so 100 of them need 4,200, more than a whole page. An outage
        // after a recovery counts as a new failure.
        disk.Fill();
        // More than the room that the file's last page has left.
        Array.ForEach(new string[100], _ => fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info));
        await Wait.Until(() => fileLog.Failures == 2);
    }

    /// <summary>
    /// The mark of what a full disk cost is kept beside the record in room set aside at the start: written into the record
    /// at the exit, in the room given up for it, or, after a crash, at the next start.
    /// </summary>
    [SmallDiskFact]
    public async Task Entries_lost_to_a_disk_that_stays_full_are_marked_in_the_record_after_the_run()
    {
        using var disk = new SmallDisk();
        var record = disk[LoggerUtils.AppLogFile];
        File.WriteAllText(record, "earlier\n");
        string kept;
        using (var fileLog = new LoggerUtils(disk.Path, time))
        {
            // The 8,192 bytes must be set aside before the disk is filled, or there would be no
            // room to keep the mark in.
            await Wait.Until(() => File.Exists(disk[LoggerUtils.MarksFile]) && new FileInfo(disk[LoggerUtils.MarksFile]).Length == 8192);
            disk.Fill();
            // More than the room that the record's page has left.
            Array.ForEach(new string[200], _ => fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info));
            await Wait.Until(() => fileLog.IsLossKept);
            // A later loss must widen the mark that is already kept, so its end moves from 03.042
            // to 04.042.
            time.Advance(TimeSpan.FromSeconds(1));
            fileLog.Log("send rcDriverEstop command to systema mcs module", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => File.ReadAllText(disk[LoggerUtils.MarksFile]).Contains("to 09:05:04.042"));
            // The unused room is filled with NUL characters; without them only the mark's own text
            // is left.
            kept = File.ReadAllText(disk[LoggerUtils.MarksFile]).TrimEnd('\0');
        }
        var lines = File.ReadAllLines(record);
        // 200 clicks and one stop were logged. How many clicks still fitted is read from the
        // record, and the rest must be the number in the mark.
        var lost = 201 - lines.Count(line => line.EndsWith("click"));
        Assert.Equal(
            $"09:05:04.042 [WARN]  {lost} entries were not written, from 09:05:03.042 to 09:05:04.042: "
            + "the disk is full; free some room on it",
            lines[^1]);

        // As a crash would have left it: the mark aside, and the record without it.
        File.WriteAllLines(record, lines[..^1]);
        disk.Free();
        Assert.Equal(lines[^1] + "\n", kept);
        File.WriteAllText(disk[LoggerUtils.MarksFile], kept);
        time.Advance(TimeSpan.FromSeconds(1));
        using (var fileLog = new LoggerUtils(disk.Path, time))
        {
            // The mark must return to the record at the start, before anything is logged.
            await Wait.Until(() => File.ReadAllLines(record).Length == lines.Length);
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        }
        Assert.Equal([.. lines, "09:05:05.042 [INFO]  urgency button click"], File.ReadAllLines(record));
        // Once in the record, the mark is wiped and the room stands ready again, all zeros.
        Assert.Equal(new byte[8192], File.ReadAllBytes(disk[LoggerUtils.MarksFile]));
    }

    [Fact]
    public async Task A_folder_in_place_of_the_file_is_named_and_a_line_cut_by_a_crash_is_ended_and_marked()
    {
        using var console = new TestLog();
        // A folder of the same name keeps the file from being opened, even for root.
        Directory.CreateDirectory(LogFile);
        using (var fileLog = new LoggerUtils(folder.Path, time, console.Log))
        {
            fileLog.Log("lost", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => fileLog.Failure is not null);
            Assert.Equal($"rc_app.log cannot be written: {LogFile}: it is a folder, not a file", Assert.Single(console.Lines));
        }

        Directory.Delete(LogFile);
        // No newline at the end: this is how an entry looks when the app dies while writing it.
        File.WriteAllText(LogFile, "09:05:01.000 [INFO]  send rcDri");
        // The entry lost above may have left a mark here, which would add a line to the three
        // expected.
        File.Delete(folder[LoggerUtils.MarksFile]);
        using (var fileLog = new LoggerUtils(folder.Path, time, console.Log))
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        Assert.Equal(
            [
                "09:05:01.000 [INFO]  send rcDri",
                "09:05:03.042 [WARN]  The line above was cut off when the app ended while writing it",
                "09:05:03.042 [INFO]  urgency button click",
            ],
            File.ReadAllLines(LogFile));
    }

    /// <summary>Nothing but a regular file of the data folder is written, and the writer outlives what stood there.</summary>
    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("dangling link", "it is a link, and only a file of the folder itself is used")]
    [InlineData("link to a device", "it is a link, and only a file of the folder itself is used")]
    [InlineData("link to a file elsewhere", "it is a link, and only a file of the folder itself is used")]
    public async Task Anything_but_a_file_of_its_own_at_the_record_s_place_is_named_and_never_written(string kind, string why)
    {
        using var console = new TestLog();
        using var elsewhere = new TempFolder();
        // If the writer followed the link, its entries would end up in this file.
        File.WriteAllText(elsewhere["notes.txt"], "the user's own\n");
        if (kind == "link to a file elsewhere")
            File.CreateSymbolicLink(LogFile, elsewhere["notes.txt"]);
        else
            SpecialFiles.Make(kind, LogFile);

        using var fileLog = new LoggerUtils(folder.Path, time, console.Log);
        // Told before the first stop, since nothing has to be written to know it.
        await Wait.Until(() => fileLog.Failure is not null);
        Assert.Equal(why, fileLog.Failure?.English);
        fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        await Wait.Until(() => fileLog.Unwritten == 1);

        Assert.Equal($"rc_app.log cannot be written: {LogFile}: {why}", Assert.Single(console.Lines));
        Assert.Equal("the user's own\n", File.ReadAllText(elsewhere["notes.txt"]));
        // Opening a dangling link for writing creates its target, so nothing may have appeared
        // under this name.
        Assert.False(File.Exists(LogFile + ".gone"));

        // Deleting a link leaves its target alone. The writer has to notice by itself that the
        // place is free, as nothing more is logged, and then writes the mark into a new file.
        File.Delete(LogFile);
        await Wait.Until(() => fileLog.Failure is null);
        var record = File.ReadAllText(LogFile);
        Assert.StartsWith("09:05:03.042 [WARN]  1 entry was not written, from 09:05:03.042 to 09:05:03.042: ", record);
        Assert.EndsWith($"{why}\n", record);
    }

    [Fact]
    public async Task A_record_the_app_may_not_write_in_a_folder_that_it_may_is_blamed_on_the_record()
    {
        File.WriteAllText(LogFile, "earlier\n");
        // Root writes a file whatever its mode, but not one made immutable; another user is refused by the mode.
        var (lockIt, unlock, why) = Environment.IsPrivilegedProcess
            ? (("chattr", "+i"), ("chattr", "-i"), $"the app may not write to {LogFile}")
            : (("chmod", "a-w"), ("chmod", "u+w"), $"{LogFile} is read-only");
        // Only the file is locked and the folder stays writable, so the reason given must name the
        // file.
        Run(lockIt.Item1, lockIt.Item2, LogFile);
        try
        {
            using var fileLog = new LoggerUtils(folder.Path, time);
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => fileLog.Failure is not null);
            Assert.Equal(why, fileLog.Failure?.English);
        }
        finally
        {
            // An immutable file cannot be deleted, so the lock has to go even after a failed
            // assert, or the folder could not be cleaned up.
            Run(unlock.Item1, unlock.Item2, LogFile);
        }
        Assert.Equal("earlier\n", File.ReadAllText(LogFile));
    }

    /// <summary>
    /// Checks the exit code, so that a lock that did not take hold fails here and not as a puzzling
    /// result later.
    /// </summary>
    private static void Run(string program, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
