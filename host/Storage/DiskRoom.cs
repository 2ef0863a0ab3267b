namespace Pralix.Host;

/// <summary>
/// Whether a file of known size fits where it is to be written, before any of it is. A download that would fill the disk
/// would make every other writer fail while it lasts, the record of stops among them.
/// </summary>
public static class DiskRoom
{
    /// <summary>What stays free beyond a file: room for its record and for what the rest of the app writes meanwhile.</summary>
    public const long Reserve = 1 << 20;

    /// <summary>The bytes that may be written in the folder, or in the nearest one of its parents that exists.</summary>
    public static long Free(string folder)
    {
        var path = Path.GetFullPath(folder);
        while (!Directory.Exists(path) && Path.GetDirectoryName(path) is { } parent)
            path = parent;
        return new DriveInfo(path).AvailableFreeSpace;
    }

    /// <summary>Throws unless <paramref name="bytes"/> and the <paramref name="reserve"/> fit in the folder.</summary>
    /// <exception cref="NoRoomException">They do not.</exception>
    public static void Claim(string folder, long bytes, long reserve = Reserve)
    {
        var free = Free(folder);
        if (bytes > 0 && bytes > free - reserve)
            throw new NoRoomException(folder, bytes, free, reserve);
    }
}

/// <summary>A file of known size that was not begun, for it does not fit beside what the disk must keep free.</summary>
public sealed class NoRoomException(string folder, long needed, long free, long reserve = DiskRoom.Reserve)
    : IOException($"{folder} has {ByteSize.Text(free)} free, and the file needs {ByteSize.Text(needed)} "
        + $"and {ByteSize.Text(reserve)} to spare")
{
    public long Needed { get; } = needed;

    public long Free { get; } = free;

    /// <summary>
    /// As the operator reads it after a colon: "there is not room enough: it needs 96 MB, 50 MB free"; the room kept free
    /// is named where the file alone would fit.
    /// </summary>
    public Phrase Reason { get; } = needed > free
        ? new($"空间不足：需要 {ByteSize.Text(needed)}，只有 {ByteSize.Text(Math.Max(free, 0))} 可用",
            $"there is not room enough: it needs {ByteSize.Text(needed)}, {ByteSize.Text(Math.Max(free, 0))} free")
        : new($"空间不足：需要 {ByteSize.Text(needed)}，另须留出 {ByteSize.Text(reserve)}，只有 {ByteSize.Text(free)} 可用",
            $"there is not room enough: it needs {ByteSize.Text(needed)} and {ByteSize.Text(reserve)} to spare, "
            + $"{ByteSize.Text(free)} free");
}
