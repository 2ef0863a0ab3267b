using System.Text.RegularExpressions;
using Pralix.Link;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>The record of stops and resumes, on a disk that fills up.</summary>
public sealed class StopRecordTests
{
    [SmallDiskTheory]
    [InlineData(true, "Stops and resumes are not being recorded in rc_app.log: the disk is full; free some room on it.",
        "Stops and resumes are not being recorded in rc_app.log: {0} is a folder.")]
    [InlineData(false, "急停与恢复未能记入 rc_app.log：磁盘已满，请腾出空间。", "急停与恢复未能记入 rc_app.log：{0} 是一个文件夹。")]
    public async Task Stops_that_cannot_be_recorded_are_told_each_time_and_counted_in_the_record(
        bool english, string diskFull, string folderInTheWay)
    {
        using var disk = new SmallDisk();
        await using var app = await AppHarness.LinkedAsync(new() { English = english, Settings = disk.AsDataFolder });
        var (stop, record) = (app.Panel.urgencyButton, disk[LoggerUtils.AppLogFile]);
        disk.Fill();

        app.Press(stop);
        await app.Until(() => app.Toast == diskFull);
        await app.Until(() => stop.Label.Text == "RESET" && app.App.Context.FileLog.Unwritten == 2);
        disk.Free();
        await app.Pass(1);
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "STOP" && File.Exists(record) && File.ReadAllLines(record).Length == 3);

        var lines = File.ReadAllLines(record);
        Assert.Matches(
            @"^\d\d:\d\d:\d\d\.\d{3} \[WARN\]  2 entries were not written, from \d\d:\d\d:\d\d\.\d{3} to \d\d:\d\d:\d\d\.\d{3}: "
            + "the disk is full; free some room on it$",
            lines[0]);
        Assert.All(lines, line => Assert.Single(Regex.Matches(line, @"\d\d:\d\d:\d\d\.\d{3} \[")));
        Assert.Equal(2, lines.Count(line => line.Contains("urgency button click") || line.Contains("send ResumeEstop")));

        File.Delete(record);
        Directory.CreateDirectory(record);
        app.Press(stop);
        await app.Until(() => app.Toast == string.Format(folderInTheWay, record));
        app.Look("stops-not-recorded");
    }
}
