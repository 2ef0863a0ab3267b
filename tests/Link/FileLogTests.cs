using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 1, 2, 9, 5, 3, 42, TimeSpan.Zero));

    private string LogFile => folder["rc_app.log"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Lines_are_appended_while_the_app_runs()
    {
        File.WriteAllText(LogFile, "earlier\n");
        using var fileLog = new LoggerUtils(folder.Path, time);

        fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        fileLog.Log("odd", (LoggerUtils.LogLevel)7);
        fileLog.Log("急停", LoggerUtils.LogLevel.Error);

        var expected = "earlier\n09:05:03.042 [INFO]  urgency button click\n09:05:03.042 [INFO]  odd\n09:05:03.042 [ERROR] 急停\n";
        await Wait.Until(() => File.ReadAllText(LogFile) == expected);
    }

    [Fact]
    public void Closing_writes_out_every_queued_line_in_order()
    {
        var messages = Enumerable.Range(0, 2550).Select(n => $"{n}").ToList();
        using (var fileLog = new LoggerUtils(folder.Path, time))
            messages.ForEach(message => fileLog.Log(message, LoggerUtils.LogLevel.Warn));

        Assert.Equal(messages.Select(message => $"09:05:03.042 [WARN]  {message}"), File.ReadAllLines(LogFile));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_disturbs_nobody()
    {
        using var console = new TestLog();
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
        File.WriteAllText(disk[LoggerUtils.AppLogFile], earlier);
        disk.Fill();
        using var fileLog = new LoggerUtils(disk.Path, time, console.Log);

        foreach (var lost in new[] { 2, 5 })
        {
            fileLog.Log("send rcDriverEstop command to systema mcs module", LoggerUtils.LogLevel.Info);
            fileLog.Log("send rcResumeEstop command to systema mcs module", LoggerUtils.LogLevel.Info);
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => fileLog.Unwritten == lost);
            time.Advance(TimeSpan.FromSeconds(2));
        }
        Assert.Equal(("the disk is full; free some room on it", 1), (fileLog.Failure?.English, fileLog.Failures));
        Assert.StartsWith("rc_app.log cannot be written: No space left on device", Assert.Single(console.Lines));

        disk.Free();
        fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        await Wait.Until(() => fileLog.Failure is null && File.ReadAllText(disk[LoggerUtils.AppLogFile]).EndsWith("click\n"));

        var lines = File.ReadAllText(disk[LoggerUtils.AppLogFile])[earlier.Length..].Split('\n');
        Assert.All(lines[..^1], line => Assert.Single(Regex.Matches(line, @"\d\d:\d\d:\d\d\.\d{3} \[")));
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

        disk.Fill();
        // More than the room that the file's last page has left.
        Array.ForEach(new string[100], _ => fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info));
        await Wait.Until(() => fileLog.Failures == 2);
    }

    [Fact]
    public async Task A_folder_in_place_of_the_file_is_named_and_a_line_left_unended_is_ended()
    {
        using var console = new TestLog();
        Directory.CreateDirectory(LogFile);
        using (var fileLog = new LoggerUtils(folder.Path, time, console.Log))
        {
            fileLog.Log("lost", LoggerUtils.LogLevel.Info);
            await Wait.Until(() => fileLog.Failure is not null);
            Assert.Equal($"rc_app.log cannot be written: {LogFile} is a folder", Assert.Single(console.Lines));
        }

        Directory.Delete(LogFile);
        File.WriteAllText(LogFile, "cut by a crash");
        using (var fileLog = new LoggerUtils(folder.Path, time, console.Log))
            fileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        Assert.Equal(["cut by a crash", "09:05:03.042 [INFO]  urgency button click"], File.ReadAllLines(LogFile));
    }
}
