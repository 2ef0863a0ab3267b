namespace Pralix.Host;

/// <summary>
/// Whether the data folder takes new files. A folder that does not (a read-only disk, one without free inodes, no right to
/// it) keeps no one from the robot: it is looked at again now and then, off the UI thread, so that what it costs is told
/// for as long as it lasts.
/// </summary>
/// <param name="record">A file of the folder that is appended to, which may still take lines where no new file fits.</param>
public sealed class DataFolderCheck(string folder, string record, TimeProvider time, Log log)
{
    /// <summary>How long a look holds.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(10);

    private static readonly Phrase NoMoreFiles =
        new("磁盘无法再存入文件，请删除一些文件", "the disk can hold no more files; delete some to make room");

    private long? lookedAt;
    private int looking;
    private volatile Trouble? trouble;
    private volatile bool looked;

    /// <summary>Why nothing new can be stored in the folder; null while it can, and before the first look has ended.</summary>
    public Trouble? Current => trouble;

    /// <summary>Whether a look has ended.</summary>
    public bool Looked => looked;

    /// <summary>What keeps a new file out of the folder.</summary>
    /// <param name="RecordLost">Whether the appended record cannot be written either.</param>
    public sealed record Trouble(Phrase Reason, bool RecordLost);

    /// <summary>
    /// Begins a look on the thread pool when the last one is older than <see cref="Period"/>; returns at once. Called from
    /// one thread.
    /// </summary>
    public void Look()
    {
        var now = time.GetTimestamp();
        if (lookedAt is { } then && time.GetElapsedTime(then, now) < Period || Interlocked.Exchange(ref looking, 1) == 1)
            return;
        lookedAt = now;
        LastLook = Task.Run(() =>
        {
            try
            {
                LookNow();
            }
            finally
            {
                looked = true;
                Volatile.Write(ref looking, 0);
            }
        });
        LastLook.Forget(log);
    }

    /// <summary>The latest look, which an app that ends waits for, so that nothing is left in the folder after it.</summary>
    public Task LastLook { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// What stands where the folder should be or in its way, as a line goes on after the folder's path ("is a file, not a
    /// folder"); null where a folder stands there or can be made.
    /// </summary>
    public static string? Misplaced(string folder)
    {
        try
        {
            var kind = FileKinds.Of(folder);
            if (kind != FileKind.None)
                return kind == FileKind.Folder ? null : $"is {What(folder, kind)}";
            for (var above = Path.GetDirectoryName(folder); above is not null; above = Path.GetDirectoryName(above))
            {
                if (FileKinds.Of(above) is var aboveKind and not FileKind.None)
                    return aboveKind == FileKind.Folder ? null : $"lies in {above}, which is {What(above, aboveKind)}";
            }
        }
        catch (IOException)
        {
            // A folder that cannot be looked at is told by the first attempt to write there.
        }
        return null;
    }

    private static string What(string path, FileKind kind) => kind switch
    {
        FileKind.DanglingLink => $"a link to {new FileInfo(path).LinkTarget}, which does not exist",
        FileKind.Pipe => "a named pipe, not a folder",
        FileKind.Socket => "a socket, not a folder",
        FileKind.Device => "a device, not a folder",
        _ => "a file, not a folder",
    };

    private void LookNow()
    {
        // A name of its own that no other writer takes; gone as soon as it is closed.
        var probe = Path.Combine(folder, $".writable-{Path.GetRandomFileName()}");
        Trouble? found = null;
        Exception? cause = null;
        try
        {
            Directory.CreateDirectory(folder);
            File.Create(probe, bufferSize: 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty file needs no room but its name: a disk that takes none holds no more files, whatever room it has.
            var reason = WriteFailure.IsDiskFull(e) ? NoMoreFiles : WriteFailure.Reason(e, folder);
            (found, cause) = (new(reason, !CanAppend(record)), e);
        }

        var before = trouble;
        trouble = found;
        if (found is not null && found != before)
            log.Warning($"Nothing new can be stored in the data folder {folder}: {found.Reason.English} ({cause!.Message})"
                + (found.RecordLost ? $"; nor can {Path.GetFileName(record)} be written" : ""));
        else if (found is null && before is not null)
            log.Info($"The data folder {folder} takes new files again.");
    }

    private static bool CanAppend(string file)
    {
        try
        {
            // Only a regular file, since opening a named pipe to write to it would wait for a reader.
            if (FileKinds.Of(file) != FileKind.Regular)
                return false;
            File.OpenHandle(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
