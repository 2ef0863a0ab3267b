using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>Why a stored file could not be read, as the operator reads it after a colon.</summary>
internal static class ReadFailure
{
    public static Phrase Reason(Exception e) => e switch
    {
        StoredFileException stored => stored.Reason,
        UnauthorizedAccessException => new("本应用无权读取它", "the app may not read it"),
        IOException { HResult: > 0 and < 4096 } io => new($"系统拒绝读取（错误 {io.HResult}）", $"the system refused to read it (error {io.HResult})"),
        _ => new("发生了意外错误，详见日志", "something unexpected went wrong, which the log names"),
    };
}
