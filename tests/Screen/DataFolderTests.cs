/*
 * Starts the app on a small disk that refuses new files and checks that linking, driving and
 * stopping still work while a notice says what is lost. The test prepares the disk through the
 * settings hook, so the trouble exists before the app first looks at its data folder. It then
 * drives, stops, makes the disk usable again and waits for the notice to go.
 */
using Pralix.Host;
using Pralix.Link;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>A start on a data folder that takes no new file: read-only, or on a disk that holds no more files.</summary>
public sealed class DataFolderTests
{
    private const string Lost = "IP Settings are not saved, and no download, log export or route picture can be kept.";
    private const string LostInChinese = "IP设置不会被保存，下载、日志导出和路线图片都无法保存。";

    [SmallDiskTheory]
    [InlineData(true, "read-only",
        "Nothing new can be stored in the data folder {0}: the disk is read-only. Stops and resumes are not recorded, " + Lost)]
    [InlineData(false, "read-only", "数据文件夹 {0} 无法存入新文件：磁盘为只读。急停与恢复不会被记录，" + LostInChinese)]
    [InlineData(true, "no names",
        "Nothing new can be stored in the data folder {0}: the disk can hold no more files; delete some to make room. " + Lost)]
    public async Task It_links_and_drives_and_the_driving_panel_says_what_is_not_kept_for_as_long_as_it_lasts(
        bool english, string trouble, string told)
    {
        // So few inodes let FillNames use up the file names quickly, while the disk can still take
        // bytes into files that exist.
        using var disk = new SmallDisk(inodes: 32);
        await using var app = await Walking(new()
        {
            English = english,
            Settings = settings =>
            {
                settings = disk.AsDataFolder(settings);
                if (trouble == "read-only")
                {
                    disk.MakeReadOnly();
                }
                else
                {
                    // The log file has to exist before the names run out. Appending to it needs no
                    // new name, so stops are still recorded in this case, and the told text leaves
                    // out the sentence about them.
                    File.WriteAllText(disk[LoggerUtils.AppLogFile], "");
                    disk.FillNames();
                }
                return settings;
            },
        });
        var (notice, stop) = (app.Panel.dataFolderNotice, app.Panel.urgencyButton);
        await app.Until(() => notice.IsActive);
        Assert.Equal(string.Format(told, disk.Path), notice.text.Text);

        app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Robot.Velocity.Forward > 0);
        app.Scene.Keyboard.Up(Key.W);
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "RESET" && app.Robot.Emergency);
        var record = disk[LoggerUtils.AppLogFile];
        // Read-only, the log has to report a failure; with no names left, the press has to reach
        // the file made above.
        await app.Until(() => trouble == "read-only"
            ? app.App.Context.FileLog.Failure is not null
            : File.ReadAllText(record).Contains("urgency button click"));
        app.Frame();
        // Said once: the record's own notice stands back while this one says that stops are not recorded.
        Assert.DoesNotContain(LoggerUtils.AppLogFile, app.Toast ?? "");
        app.Look($"data-folder-{trouble}");

        if (trouble == "read-only")
            disk.MakeWritable();
        else
            File.Delete(disk[".name0"]);
        // One whole check period must pass before the app can notice that the disk takes files
        // again.
        await app.Pass(DataFolderCheck.Period.TotalSeconds);
        await app.Until(() => !notice.IsActive);
    }
}
