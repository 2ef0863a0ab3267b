namespace Pralix.Host;

/// <summary>Why a file could not be written, as the operator reads it after a colon.</summary>
public static class WriteFailure
{
    // The error numbers that .NET gives an IOException on Linux.
    private const int NoSpace = 28, ReadOnly = 30, TooLarge = 27, QuotaUsed = 122;

    public static bool IsDiskFull(Exception e) => e is IOException { HResult: NoSpace };

    /// <summary>What a native writer that ran out of room is told as, so that its reason reads as a file's does.</summary>
    public static IOException DiskFull(string message) => new(message, NoSpace);

    /// <param name="folder">Where it was to be written.</param>
    /// <param name="file">The file, where a folder of its name, or a file in place of its folder, may stand in its way.
    /// Without it the disk is not looked at.</param>
    /// <param name="inPlace">The writer opens the file itself where it stands, which needs no right to its folder; a refusal
    /// is then the file's.</param>
    /// <remarks>
    /// The system's own words never reach the screen: a cause that the table does not know is told by its error
    /// number, and the log names the rest.
    /// </remarks>
    public static Phrase Reason(Exception e, string folder, string? file = null, bool inPlace = false) => e switch
    {
        NoRoomException room => room.Reason,
        IOException { HResult: NoSpace } => new("磁盘已满，请腾出空间", "the disk is full; free some room on it"),
        IOException { HResult: ReadOnly } => new("磁盘为只读", "the disk is read-only"),
        IOException { HResult: QuotaUsed } => new("磁盘配额已用完，请腾出空间", "the disk quota is used up; free some room"),
        IOException { HResult: TooLarge } => new("文件超出了磁盘允许的大小", "the file is larger than the disk allows"),
        StoredFileException stored => new($"{stored.Path}：{stored.Reason.Chinese}", $"{stored.Path}: {stored.Reason.English}"),
        _ when file is not null && Directory.Exists(file) => new($"{file} 是一个文件夹", $"{file} is a folder"),
        _ when file is not null && FileInPlaceOfFolder(folder) is { } blocker =>
            new($"{blocker} 是一个文件，而不是文件夹", $"{blocker} is a file, not a folder"),
        UnauthorizedAccessException when file is not null && IsReadOnlyFile(file) =>
            new($"{file} 是只读文件", $"{file} is read-only"),
        UnauthorizedAccessException when inPlace && file is not null && File.Exists(file) =>
            new($"没有写入 {file} 的权限", $"the app may not write to {file}"),
        UnauthorizedAccessException => new($"没有写入 {folder} 的权限", $"the app may not write to {folder}"),
        IOException { HResult: > 0 and < 4096 } io =>
            new($"系统拒绝写入（错误 {io.HResult}）", $"the system refused the write (error {io.HResult})"),
        _ => new("发生了意外错误，详见日志", "something unexpected went wrong, which the log names"),
    };

    private static bool IsReadOnlyFile(string file) =>
        !OperatingSystem.IsWindows() && File.Exists(file) && (File.GetUnixFileMode(file) & UnixFileMode.UserWrite) == 0;

    /// <summary>The file that stands where the folder, or one of the folders it lies in, should be; null for none.</summary>
    private static string? FileInPlaceOfFolder(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
