using System.Collections.Concurrent;
using System.Text;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The app's own file log. Any thread may write to it and none waits for the file. Disposing writes out what is still queued.
/// Every entry is a whole line, written only to a regular file of the data folder itself. The entries that could not be
/// written are counted and named by a line in their place; until that line can be written it is kept in room set aside
/// beside the record when the log starts, so that it outlives the run, and a line that a crash cut off is marked as such.
/// </summary>
public sealed class LoggerUtils : IDisposable
{
    public const string AppLogFile = "rc_app.log";

    /// <summary>
    /// Room set aside for the marks of entries that could not be written: it is overwritten in place, which needs no free
    /// room, and what it holds is written into the record at the next chance, in a later run if need be.
    /// </summary>
    public const string MarksFile = AppLogFile + ".marks";

    private const int BatchSize = 100;
    private const string TimeOfDay = "HH:mm:ss.fff";

    /// <summary>Two pages: the first holds the marks, the second is given up at the exit to make room for them.</summary>
    private const int MarksRoom = 2 * 4096, MarksPage = 4096;

    private const string CutByACrash = "The line above was cut off when the app ended while writing it";

    /// <summary>While a mark waits for the record, writing is tried again this often, entries or not.</summary>
    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(1);

    private readonly ConcurrentQueue<Entry> _logQueue = new();
    private readonly ManualResetEventSlim _signal = new();
    private readonly List<Entry> _buffer = new(BatchSize);
    private readonly Thread _worker;
    private readonly TimeProvider time;
    private readonly Log? console;
    private volatile bool closing;
    private volatile Phrase? failure;
    private int failures;
    private volatile Gap? gap;

    /// <summary>Marks that are not yet in the record: those of an earlier run, and that of a line a crash cut off.</summary>
    private readonly List<string> carried = [];

    /// <summary>Whether the end of the record, as this run found it, has yet to be looked at for a line cut off.</summary>
    private bool endUnchecked = true;

    /// <param name="console">Is told when the file cannot be written, once until it can again.</param>
    public LoggerUtils(string dataFolder, TimeProvider time, Log? console = null)
    {
        BaseDir = dataFolder;
        (this.time, this.console) = (time, console);
        _worker = new Thread(ProcessQueue) { IsBackground = true, Name = "File log" };
        _worker.Start();
    }

    public enum LogLevel { Debug, Info, Warn, Error }

    public string BaseDir { get; }

    /// <summary>Why the file cannot be written, while its last write failed; null while it works.</summary>
    public Phrase? Failure => failure;

    /// <summary>How often writing has begun to fail, so that each new failure can be told once.</summary>
    public int Failures => Volatile.Read(ref failures);

    /// <summary>The entries lost since the last line that was written, which the next one written will name.</summary>
    public int Unwritten => gap?.Count ?? 0;

    /// <summary>Whether the mark of the entries lost is kept in the room set aside, to be written when the record can be.</summary>
    public bool IsLossKept => marksKept && gap is not null;

    private string RecordPath => Path.Combine(BaseDir, AppLogFile);

    private string MarksPath => Path.Combine(BaseDir, MarksFile);

    public void Log(string message, LogLevel level)
    {
        var tag = level switch
        {
            LogLevel.Debug => "[DEBUG]",
            LogLevel.Warn => "[WARN] ",
            LogLevel.Error => "[ERROR]",
            _ => "[INFO] ",
        };
        var now = time.GetLocalNow();
        _logQueue.Enqueue(new(now, $"{now.ToString(TimeOfDay)} {tag} {message}"));
        _signal.Set();
    }

    public void Dispose()
    {
        closing = true;
        _signal.Set();
        _worker.Join();
    }

    private void ProcessQueue()
    {
        Open();
        bool lastRound;
        do
        {
            // Reset before looking, so that whatever arrives from here on signals another round.
            if (!_signal.Wait(Retrying ? RetryEvery : Timeout.InfiniteTimeSpan))
                Flush(force: true);
            _signal.Reset();
            lastRound = closing;
            while (_logQueue.TryDequeue(out var entry))
            {
                _buffer.Add(entry);
                if (_buffer.Count >= BatchSize)
                    Flush();
            }
            Flush();
        }
        while (!lastRound);
        Close();
    }

    /// <summary>A mark waits for the record, or the record cannot be written: it is tried again until it can.</summary>
    private bool Retrying => gap is not null || carried.Count > 0 || failure is not null;

    private volatile bool marksKept;

    /// <summary>Takes up the marks that an earlier run could not write, and sets room aside for this run's.</summary>
    private void Open()
    {
        try
        {
            if (FileKinds.Of(MarksPath) == FileKind.Regular && !FileKinds.IsLink(MarksPath))
            {
                var kept = StoredFile.ReadAllBytes(MarksPath, MarksRoom);
                var end = kept.AsSpan().IndexOf((byte)0) is >= 0 and var zeros ? zeros : kept.Length;
                var text = Encoding.UTF8.GetString(kept, 0, end);
                carried.AddRange(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // A line cut off at the end of the record is then among the entries that those marks count.
                endUnchecked = carried.Count == 0;
            }
            KeepMarks(grow: true);
        }
        catch (Exception e)
        {
            console?.Trace($"No room could be set aside for the marks of {AppLogFile}: {e.Message}");
        }
        // Marks of an earlier run go into the record at once, and what stands in its place is told before the first stop.
        try
        {
            CheckRecord(RecordPath);
        }
        catch (Exception e)
        {
            Failed(e, RecordPath);
        }
        if (carried.Count > 0)
            Flush(force: true);
    }

    /// <summary>At the exit, a mark that did not fit is given the room set aside for it.</summary>
    private void Close()
    {
        if (gap is null && carried.Count == 0)
            return;
        try
        {
            using var marks = OpenMarks();
            marks?.SetLength(MarksPage);
        }
        catch (Exception e)
        {
            console?.Trace($"The room set aside beside {AppLogFile} could not be given up: {e.Message}");
        }
        Flush(force: true);
    }

    /// <summary>
    /// Writes each line on its own, so that a full disk costs only the lines from the one that it cut: that one may stand
    /// in the file in part, and is counted lost with those after it.
    /// </summary>
    private void Flush(bool force = false)
    {
        if (_buffer.Count == 0 && !force)
            return;
        var (path, written) = (RecordPath, 0);
        try
        {
            CheckRecord(path);
            Directory.CreateDirectory(BaseDir);
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n')
                {
                    file.WriteByte((byte)'\n');
                    // Within a run a line cut by a failed write is counted with the entries lost after it.
                    if (endUnchecked)
                        carried.Add($"{time.GetLocalNow().ToString(TimeOfDay)} [WARN]  {CutByACrash}");
                }
            }
            endUnchecked = false;
            foreach (var mark in carried.ToList())
            {
                Write(file, mark);
                carried.RemoveAt(0);
            }
            if (gap is { } lost)
            {
                // In time order: after the last entry lost, and not after the first one written now.
                Write(file, lost.Line(_buffer.Count > 0 ? _buffer[0].Time : time.GetLocalNow()));
                gap = null;
            }
            if (marksKept)
                TryKeepMarks();
            for (; written < _buffer.Count; written++)
                Write(file, _buffer[written].Line);
            failure = null;
        }
        catch (Exception e)
        {
            // A full disk costs these lines and must not disturb driving; nothing here may end the writer.
            var reason = Failed(e, path);
            // The record's mark names what stood in its place.
            if (e is StoredFileException stored)
                reason = new($"{AppLogFile}：{stored.Reason.Chinese}", $"{AppLogFile}: {stored.Reason.English}");
            var unwritten = _buffer.Skip(written).ToList();
            if (unwritten.Count > 0)
            {
                gap = (gap ?? new(0, unwritten[0].Time, unwritten[0].Time, reason)) with
                {
                    Count = (gap?.Count ?? 0) + unwritten.Count,
                    Last = unwritten[^1].Time,
                    Reason = reason,
                };
            }
            else if (gap is { } lost)
            {
                gap = lost with { Reason = reason };
            }
            // Each retry need not write again what the room set aside already holds.
            if (unwritten.Count > 0 || carried.Count > 0 && !marksKept)
                TryKeepMarks();
        }
        _buffer.Clear();
    }

    /// <summary>What stands in the record's place is told as what it is, as the record is named beside it.</summary>
    private Phrase Failed(Exception e, string path)
    {
        var reason = e is StoredFileException stored ? stored.Reason : WriteFailure.Reason(e, BaseDir, path, inPlace: true);
        if (failure is null)
        {
            var said = e is StoredFileException ? $"{path}: {reason.English}"
                : Directory.Exists(path) ? reason.English
                : e.Message;
            console?.Warning($"{AppLogFile} cannot be written: {said}");
            Interlocked.Increment(ref failures);
        }
        failure = reason;
        return reason;
    }

    /// <summary>The record is written only where it is a regular file of the data folder, or is yet to be made there.</summary>
    private static void CheckRecord(string path)
    {
        if (FileKinds.IsLink(path))
            throw StoredFileException.Link(path);
        if (FileKinds.Of(path) is not (FileKind.None or FileKind.Regular) and var kind)
            throw new StoredFileException(path, kind);
    }

    private void TryKeepMarks()
    {
        try
        {
            KeepMarks();
        }
        catch (Exception e)
        {
            console?.Trace($"The marks of {AppLogFile} could not be kept aside: {e.Message}");
        }
    }

    /// <summary>
    /// Overwrites the room set aside with the marks not yet in the record, zeros after them; this takes no new room once it
    /// is there.
    /// </summary>
    /// <param name="grow">Sets the room aside where it is missing or smaller.</param>
    private void KeepMarks(bool grow = false)
    {
        using var marks = grow ? OpenMarks(create: true) : OpenMarks();
        if (marks is null)
            return;
        IEnumerable<string> waiting = gap is { } lost ? [.. carried, lost.Line(lost.Last)] : carried;
        var text = Encoding.UTF8.GetBytes(string.Concat(waiting.Select(line => line + '\n')));
        // Zeros are written, not only sized, so that the room is taken now.
        var room = new byte[grow && marks.Length < MarksRoom ? MarksRoom : MarksPage];
        text.AsSpan(0, Math.Min(text.Length, MarksPage)).CopyTo(room);
        marks.Write(room);
        marks.Flush(flushToDisk: true);
        marksKept = text.Length > 0;
    }

    private FileStream? OpenMarks(bool create = false)
    {
        var path = MarksPath;
        var kind = FileKinds.Of(path);
        if (FileKinds.IsLink(path) || kind is not (FileKind.Regular or FileKind.None) || kind == FileKind.None && !create)
            return null;
        Directory.CreateDirectory(BaseDir);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private static void Write(FileStream file, string line) => file.Write(Encoding.UTF8.GetBytes(line + '\n'));

    private sealed record Entry(DateTimeOffset Time, string Line);

    /// <summary>Entries that could not be written, from the first to the last.</summary>
    private sealed record Gap(int Count, DateTimeOffset First, DateTimeOffset Last, Phrase Reason)
    {
        public string Line(DateTimeOffset at) =>
            $"{at.ToString(TimeOfDay)} [WARN]  {Count} {(Count == 1 ? "entry was" : "entries were")} not written, from "
            + $"{First.ToString(TimeOfDay)} to {Last.ToString(TimeOfDay)}: {Reason.English}";
    }
}
