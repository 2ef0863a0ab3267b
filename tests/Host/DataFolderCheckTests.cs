/*
 * Follows a data folder check from finding the trouble to seeing it gone, on a small disk that is
 * made read-only or has its file names used up. Look only starts the work and the outcome arrives
 * later, so the test polls for it. The clock is a fake one and moves only when the test advances
 * it.
 */
using Microsoft.Extensions.Time.Testing;
using Pralix.Host;

namespace Pralix.Tests.Host;

/// <summary>A data folder on a disk that takes no new file, and the record in it that may still take lines.</summary>
public sealed class DataFolderCheckTests
{
    [SmallDiskTheory]
    [InlineData("read-only", "a record", "the disk is read-only", true)]
    [InlineData("read-only", "no folder", "the disk is read-only", true)]
    [InlineData("no names", "a record", "the disk can hold no more files; delete some to make room", false)]
    [InlineData("no names", "no record", "the disk can hold no more files; delete some to make room", true)]
    public async Task A_folder_that_takes_no_new_file_is_told_with_its_record_until_it_takes_one_again(
        string trouble, string before, string reason, bool recordLost)
    {
        using var disk = new SmallDisk(inodes: 16);
        var folder = before == "no folder" ? disk["data"] : disk.Path;
        // With the names used up, a record that already exists can still grow, so it is not lost;
        // on a read-only disk it is lost even if it exists.
        if (before == "a record")
            File.WriteAllText(disk["rc_app.log"], "09:00:00.000 [INFO]  urgency button click\n");
        var (clock, log) = (new FakeTimeProvider(), new TestLog());
        var check = new DataFolderCheck(folder, Path.Combine(folder, "rc_app.log"), clock, log.Log);
        if (trouble == "read-only")
            disk.MakeReadOnly();
        else
            disk.FillNames();

        check.Look();
        await Wait.Until(() => check.Looked);

        Assert.Equal((reason, recordLost), (check.Current?.Reason.English, check.Current?.RecordLost == true));
        Assert.Single(log.Lines, line => line.StartsWith($"Nothing new can be stored in the data folder {folder}: {reason} ("));
        // The check tries the disk with a file of its own and must leave none behind.
        Assert.Empty(Directory.GetFiles(disk.Path, ".writable-*"));

        if (trouble == "read-only")
            disk.MakeWritable();
        else
            File.Delete(disk[".name0"]);
        check.Look();
        // The trouble is over, but the clock has not moved since the last try, so the old finding
        // still stands.
        Assert.NotNull(check.Current);
        // Each poll moves the clock on by a second and looks again until the next try is due.
        await Wait.Until(() => check.Current is null, () =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            check.Look();
        });
        // Where the folder was missing at the start, recovering includes making it.
        Assert.True(Directory.Exists(folder));
        Assert.Single(log.Lines, line => line == $"The data folder {folder} takes new files again.");
    }
}
