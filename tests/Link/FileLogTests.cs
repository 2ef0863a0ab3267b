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
}
