using System.Text.RegularExpressions;
using Pralix.Link;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>The record of stops and resumes, on a disk that fills up.</summary>
public sealed class StopRecordTests
{
    [SmallDiskTheory]
    [InlineData(true, "Stops and resumes are not being recorded in rc_app.log: the disk is full; free some room on it.",
        "{0} entries are missing from it so far.",
        "2 entries of stops and resumes were not recorded in rc_app.log: the disk is full; free some room on it. "
        + "It will say that they are missing once it can be written.",
        "Stops and resumes are not being recorded in rc_app.log: it is a folder, not a file.")]
    [InlineData(false, "急停与恢复未能记入 rc_app.log：磁盘已满，请腾出空间。", "至今已有 {0} 条未记入。",
        "有 2 条急停与恢复未能记入 rc_app.log：磁盘已满，请腾出空间。该文件可写入时，会在其中注明缺失。",
        "急停与恢复未能记入 rc_app.log：它是一个文件夹，而不是文件。")]
    public async Task Stops_that_cannot_be_recorded_are_told_for_as_long_as_it_lasts_and_counted_in_the_record(
        bool english, string diskFull, string missing, string atExit, string folderInTheWay)
    {
        using var disk = new SmallDisk();
        await using var app = await AppHarness.LinkedAsync(new() { English = english, Settings = disk.AsDataFolder });
        var (stop, record, notice) = (app.Panel.urgencyButton, disk[LoggerUtils.AppLogFile], app.Panel.stopRecordNotice);
        var question = app.Panel.returnPanel;
        await app.UntilWithoutClock(() => new FileInfo(disk[LoggerUtils.MarksFile]) is { Exists: true, Length: 8192 });
        disk.Fill();

        app.Press(stop);
        await app.Until(() => stop.Label.Text == "RESET" && app.App.Context.FileLog.Unwritten == 2);
        await app.Until(() => notice.IsActive && notice.text.Text == diskFull + (english ? " " : "") + string.Format(missing, 2));
        // Not once for a while: for as long as writing fails.
        await app.Pass(8);
        Assert.True(notice.IsActive);
        app.Look("stops-not-recorded");

        app.Press(app.Panel.returnButton);
        Assert.True(question.cutOffText.IsActive);
        Assert.Equal(atExit, question.cutOffText.Text);
        app.Look("exit-question-stops-not-recorded");
        app.Press(question.cancelButton);

        // The record says so once there is room again, with no stop needed to try it.
        disk.Free();
        await app.UntilWithoutClock(() => !notice.Shown);
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "STOP" && File.ReadAllLines(record).Length == 3);

        var lines = File.ReadAllLines(record);
        Assert.Matches(
            @"^\d\d:\d\d:\d\d\.\d{3} \[WARN\]  2 entries were not written, from \d\d:\d\d:\d\d\.\d{3} to \d\d:\d\d:\d\d\.\d{3}: "
            + "the disk is full; free some room on it$",
            lines[0]);
        Assert.All(lines, line => Assert.Single(Regex.Matches(line, @"\d\d:\d\d:\d\d\.\d{3} \[")));
        Assert.Equal(2, lines.Count(line => line.Contains("urgency button click") || line.Contains("send ResumeEstop")));
        var times = lines.Select(line => line[..12]).ToList();
        Assert.Equal(times.Order(StringComparer.Ordinal), times);

        File.Delete(record);
        Directory.CreateDirectory(record);
        app.Press(stop);
        await app.Until(() => notice.IsActive && notice.text.Text.StartsWith(folderInTheWay));
    }
}
