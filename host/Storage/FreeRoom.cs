namespace Pralix.Host;

/// <summary>The room that a download may take, so that one that cannot fit is refused before it fills the disk.</summary>
public static class FreeRoom
{
    /// <summary>What a download leaves free for the stop record and the other small files.</summary>
    public const long Kept = 8 << 20;

    /// <summary>The bytes that this user may still write where the folder is, or the nearest folder above it.</summary>
    public static long Of(string folder)
    {
        var path = Path.GetFullPath(folder);
        while (!Directory.Exists(path) && Path.GetDirectoryName(path) is { } parent)
            path = parent;
        return new DriveInfo(path).AvailableFreeSpace;
    }

    /// <summary>Why a download of so many bytes does not fit, after a colon; null when it does.</summary>
    /// <remarks>The room that is kept is not offered: "needs 96 MB, 50 MB free".</remarks>
    public static Phrase? Lacking(string folder, long needed)
    {
        var free = Math.Max(0, Of(folder) - Kept);
        return needed <= free
            ? null
            : new($"磁盘空间不足：需要 {ByteSize.Text(needed)}，可用 {ByteSize.Text(free)}",
                $"there is not room enough on the disk: it needs {ByteSize.Text(needed)}, {ByteSize.Text(free)} free");
    }
}
