/*
 * Puts a huge log into the data folder before the app starts, opens the log screen on it and then
 * turns pages by keyboard. It samples the resident memory until the first page is shown and once
 * more after the paging. The longest frame covers both the opening and the paging, since the queue
 * is cleared only before the opening.
 */
using System.Diagnostics;

namespace Pralix.Benchmarks;

/// <summary>The log screen opened on today's robot log of 1.2 GB, in the running app.</summary>
internal sealed class LargeLogPage : Measurements
{
    private const long Size = 1200L << 20;
    private const double Megabyte = 1 << 20;
    private const string Title = "Log page of 1.2 GB";

    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address, WriteLog);
        var (app, view) = (running.App, running.App.Logs.View);
        await running.Press(app.Main.View.driving.kmLabButton);
        await Task.Delay(TimeSpan.FromSeconds(2));

        running.FrameTimes.Clear();
        var (before, peak) = (Environment.WorkingSet, 0L);
        var shown = Stopwatch.StartNew();
        await running.Press(app.Lab.View.logPanelButton);
        // Waits for a page count other than 1/1 and for text as well. The lines that WriteLog
        // writes begin with 2026, so a change to its sample line has to be matched here.
        var opening = running.Until(() => view.pageText.Text != "1/1" && view.contentText.Text.StartsWith("2026"));
        do
        {
            await Task.Delay(20);
            peak = Math.Max(peak, Environment.WorkingSet);
        }
        while (!opening.IsCompleted);
        await opening;
        var seconds = shown.Elapsed.TotalSeconds;
        for (var turn = 0; turn < 20; turn++)
        {
            await running.Do(() => app.Scene.Keyboard.Down(Host.Key.PageDown));
            await running.Do(() => app.Scene.Keyboard.Up(Host.Key.PageDown));
        }
        // Twenty turns from page 1 lead to page 21.
        await running.Until(() => view.pageText.Text.StartsWith("21/"));
        peak = Math.Max(peak, Environment.WorkingSet);
        var frames = running.FrameTimes.ToArray();

        yield return Figure.AtMost($"{Title}: memory growth", (peak - before) / Megabyte, 64, "MB",
            $"{Figure.Text(before / Megabyte, "MB")} before; pages {view.pageText.Text}");
        yield return Figure.AtMost($"{Title}: first page shown after", seconds, 10, "s");
        yield return Figure.AtMost(
            $"{Title}: longest frame", frames.Max(), 50, "ms", $"median {Figure.Text(frames.Percentile(50), "ms")}");
    }

    /// <summary>Lines of about 80 bytes, written in large pieces, so that the measuring process holds none of it.</summary>
    private static void WriteLog(string folder)
    {
        using var file = File.Create(Path.Combine(folder, $"{DateTime.Now:yyyy_MM_dd}_Robot_Log.txt"));
        var line = "2026/03/14/08:00:00    joint 7: temperature 61 C, current 3.2 A, position 0.7312 rad\n"u8.ToArray();
        var piece = new byte[line.Length * 12_000];
        for (var at = 0; at < piece.Length; at += line.Length)
            line.CopyTo(piece, at);
        // A line has 85 bytes and a piece 1,020,000. After 1,233 whole pieces 631,200 bytes
        // remain, so the last write is shorter and the file ends within a line, at exactly Size.
        for (var written = 0L; written < Size; written += piece.Length)
            file.Write(piece, 0, (int)Math.Min(piece.Length, Size - written));
    }
}
