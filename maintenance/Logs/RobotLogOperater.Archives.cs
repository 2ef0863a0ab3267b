using Pralix.Host;

namespace Pralix.Maintenance;

// An archive is opened on the UI thread, written by the transfer's reader and closed on the pool, one after the other.
// It gets its name only once it is whole.
public sealed partial class RobotLogOperater
{
    private const string ArchiveSuffix = "Robot_Log.tgz";

    // Of up to three bytes each, which keeps the file's name within what a file system takes.
    private const int LongestName = 60;

    private AtomicFile? targetLogStream;
    private string openPath = "";
    private long totalWriteSize;

    /// <summary>The archive that an export writes, or wrote last.</summary>
    public string OpenPath => openPath;

    /// <summary>The last archive that this run has completed.</summary>
    public string GetLogFilePath { get; set; } = "";

    private string Folder => Context.Settings.DataFolder;

    public void setSystemStreamLogFileInfo(string systemType, string robotName)
    {
        var name = string.Concat(robotName.Take(LongestName).Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_'));
        openPath = Path.Combine(Folder, $"{Now("yyyy_MM_dd_HH_mm_ss")}_{name}_{systemType}_{ArchiveSuffix}");
        totalWriteSize = 0;
        targetLogStream = new AtomicFile(openPath);
    }

    public void AddRobotLogStreamContent(byte[]? robotLog)
    {
        if (robotLog is not [_, ..] || targetLogStream is not { } archive)
            return;
        archive.Stream.Write(robotLog);
        totalWriteSize += robotLog.Length;
        Log.Trace($"{TAG}totalWriteSize: {totalWriteSize}");
    }

    /// <summary>Completes the open archive and deletes the older ones.</summary>
    /// <exception cref="IOException">It is empty (<see cref="NothingSentException"/>) or could not be stored; it is gone
    /// then, and the older ones stay.</exception>
    public void releaselogStream()
    {
        using var archive = Interlocked.Exchange(ref targetLogStream, null);
        if (archive is null || totalWriteSize == 0)
            throw new NothingSentException();
        archive.Commit();
        GetLogFilePath = openPath;
        CleanOldLogFiles();
    }

    public void DiscardLogStream() => Interlocked.Exchange(ref targetLogStream, null)?.Dispose();

    public void CleanOldLogFiles()
    {
        if (!Directory.Exists(Folder))
        {
            Log.Warning($"日志目录不存在: {Folder}");
            return;
        }
        Guarded("日志清理异常: ", () =>
        {
            // The archive just made stays, also when a wrong clock has dated another after it.
            var files = new DirectoryInfo(Folder).GetFiles("*" + ArchiveSuffix)
                .OrderByDescending(file => file.FullName == GetLogFilePath)
                .ThenByDescending(file => file.CreationTimeUtc)
                .ToList();
            Log.Debug($"日志文件数量: {files.Count}");
            foreach (var old in files.Skip(1))
                Delete(old);
            Log.Debug(files switch
            {
                [] => "未找到符合条件的日志文件",
                [var only] => $"仅存在1个日志文件，无需删除: {only.Name}",
                [var newest, ..] => $"保留最新日志: {newest.Name}",
            });
            // What an export left behind when the app was killed.
            Array.ForEach(new DirectoryInfo(Folder).GetFiles("*" + ArchiveSuffix + AtomicFile.PartialSuffix), Delete);
        });
    }

    public string? FindLatestLogFile(string directoryPath)
    {
        if (HasLogFiles(directoryPath))
            return Archives(directoryPath).MaxBy(file => file.LastWriteTimeUtc)?.Name;
        Log.Warning("log file is not exist");
        return null;
    }

    public bool HasLogFiles(string directoryPath)
    {
        if (Directory.Exists(directoryPath))
            return Archives(directoryPath) is not [];
        Log.Error($"目录不存在: {directoryPath}");
        return false;
    }

    private FileInfo[] Archives(string folder)
    {
        FileInfo[] files = [];
        var anyCase = new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = false };
        Guarded("操作失败: ", () => files = new DirectoryInfo(folder).GetFiles("*" + ArchiveSuffix, anyCase));
        return files;
    }

    private void Delete(FileInfo file) => Guarded($"删除失败 {file.Name}: ", () =>
    {
        file.Delete();
        Log.Debug($"已删除旧日志: {file.Name}");
    });

    private void Guarded(string failure, Action fileWork)
    {
        try
        {
            fileWork();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(failure + e.Message);
        }
    }

    public sealed class NothingSentException() : IOException("The robot sent no log.");
}
