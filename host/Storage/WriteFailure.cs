namespace Pralix.Host;

/// <summary>Why a file could not be written, as the operator reads it after a colon.</summary>
public static class WriteFailure
{
    // The error numbers that .NET gives an IOException on Linux.
    private const int NoSpace = 28, ReadOnly = 30;

    public static bool IsDiskFull(Exception e) => e is IOException { HResult: NoSpace };

    /// <summary>What a native writer that ran out of room is told as, so that its reason reads as a file's does.</summary>
    public static IOException DiskFull(string message) => new(message, NoSpace);

    /// <param name="folder">Where it was to be written.</param>
    /// <param name="file">The file, where a folder of its name, or a file in place of its folder, may stand in its way.
    /// Without it the disk is not looked at.</param>
    public static Phrase Reason(Exception e, string folder, string? file = null) => e switch
    {
        IOException { HResult: NoSpace } => new("磁盘已满，请腾出空间", "the disk is full; free some room on it"),
        IOException { HResult: ReadOnly } => new("磁盘为只读", "the disk is read-only"),
        _ when file is not null && Directory.Exists(file) => new($"{file} 是一个文件夹", $"{file} is a folder"),
        _ when file is not null && FileInPlaceOfFolder(folder) is { } blocker =>
            new($"{blocker} 是一个文件，而不是文件夹", $"{blocker} is a file, not a folder"),
        UnauthorizedAccessException => new($"没有写入 {folder} 的权限", $"the app may not write to {folder}"),
        _ => new(e.Message, e.Message),
    };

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
