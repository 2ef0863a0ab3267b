using System.Collections.Concurrent;
using System.Text;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The app's own file log. Any thread may write to it and none waits for the file. Disposing writes out what is still queued.
/// Every entry is a whole line: a line that a failed write left unended is ended before the next, and the entries that could
/// not be written are counted and named by the first line written after them.
/// </summary>
public sealed class LoggerUtils : IDisposable
{
    public const string AppLogFile = "rc_app.log";

    private const int BatchSize = 100;
    private const string TimeOfDay = "HH:mm:ss.fff";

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
        bool lastRound;
        do
        {
            // Reset before looking, so that whatever arrives from here on signals another round.
            _signal.Wait();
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
    }

    /// <summary>
    /// Writes each line on its own, so that a full disk costs only the lines from the one that it cut: that one may stand
    /// in the file in part, and is counted lost with those after it.
    /// </summary>
    private void Flush()
    {
        if (_buffer.Count == 0)
            return;
        var (path, written) = (Path.Combine(BaseDir, AppLogFile), 0);
        try
        {
            Directory.CreateDirectory(BaseDir);
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n')
                    file.WriteByte((byte)'\n');
            }
            if (gap is { } lost)
            {
                Write(file, $"{time.GetLocalNow().ToString(TimeOfDay)} [WARN]  {lost}");
                gap = null;
            }
            for (; written < _buffer.Count; written++)
                Write(file, _buffer[written].Line);
            failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A full disk costs these lines and must not disturb driving.
            var reason = WriteFailure.Reason(e, BaseDir, path);
            if (failure is null)
            {
                console?.Warning($"{AppLogFile} cannot be written: {(Directory.Exists(path) ? reason.English : e.Message)}");
                Interlocked.Increment(ref failures);
            }
            failure = reason;
            var unwritten = _buffer.Skip(written).ToList();
            gap = (gap ?? new(0, unwritten[0].Time, unwritten[0].Time, reason)) with
            {
                Count = (gap?.Count ?? 0) + unwritten.Count,
                Last = unwritten[^1].Time,
                Reason = reason,
            };
        }
        _buffer.Clear();
    }

    private static void Write(FileStream file, string line) => file.Write(Encoding.UTF8.GetBytes(line + '\n'));

    private sealed record Entry(DateTimeOffset Time, string Line);

    /// <summary>Entries that could not be written, from the first to the last.</summary>
    private sealed record Gap(int Count, DateTimeOffset First, DateTimeOffset Last, Phrase Reason)
    {
        public override string ToString() =>
            $"{Count} {(Count == 1 ? "entry was" : "entries were")} not written, from {First.ToString(TimeOfDay)} "
            + $"to {Last.ToString(TimeOfDay)}: {Reason.English}";
    }
}
