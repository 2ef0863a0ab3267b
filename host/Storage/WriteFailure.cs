namespace Pralix.Host;

/// <summary>Why a file could not be written, as the operator reads it after a colon.</summary>
public static class WriteFailure
{
    // The error numbers that .NET gives an IOException on Linux.
    private const int NoSpace = 28, ReadOnly = 30;

    public static bool IsDiskFull(Exception e) => e is IOException { HResult: NoSpace };

    /// <summary>What a native writer that ran out of room is told as, so that its reason reads as a file's does.</summary>
    public static IOException DiskFull(string message) => new(message, NoSpace);

    /// <param name="path">The file, or its folder: where a folder stands, that is the reason.</param>
    public static Phrase Reason(Exception e, string path) => e switch
    {
        IOException { HResult: NoSpace } => new("磁盘已满，请腾出空间", "the disk is full; free some room on it"),
        IOException { HResult: ReadOnly } => new("磁盘为只读", "the disk is read-only"),
        _ when Directory.Exists(path) => new($"{path} 是一个文件夹", $"{path} is a folder"),
        UnauthorizedAccessException => new($"没有写入 {path} 的权限", $"the app may not write to {path}"),
        _ => new(e.Message, e.Message),
    };
}
