using System.Collections.Concurrent;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// The app's own file log. Any thread may write to it and none waits for the file. Disposing writes out what is still queued.
/// </summary>
public sealed class LoggerUtils : IDisposable
{
    public const string AppLogFile = "rc_app.log";

    private const int BatchSize = 100;

    private readonly ConcurrentQueue<string> _logQueue = new();
    private readonly ManualResetEventSlim _signal = new();
    private readonly List<string> _buffer = new(BatchSize);
    private readonly Thread _worker;
    private readonly TimeProvider time;
    private readonly Log? console;
    private volatile bool closing;
    private bool isFailing;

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

    public void Log(string message, LogLevel level)
    {
        var tag = level switch
        {
            LogLevel.Debug => "[DEBUG]",
            LogLevel.Warn => "[WARN] ",
            LogLevel.Error => "[ERROR]",
            _ => "[INFO] ",
        };
        _logQueue.Enqueue($"{time.GetLocalNow():HH:mm:ss.fff} {tag} {message}");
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
            while (_logQueue.TryDequeue(out var line))
            {
                _buffer.Add(line);
                if (_buffer.Count >= BatchSize)
                    Flush();
            }
            Flush();
        }
        while (!lastRound);
    }

    private void Flush()
    {
        if (_buffer.Count == 0)
            return;
        try
        {
            Directory.CreateDirectory(BaseDir);
            File.AppendAllText(Path.Combine(BaseDir, AppLogFile), string.Join('\n', _buffer) + '\n');
            isFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A full disk costs this batch and must not disturb driving.
            if (!isFailing)
                console?.Warning($"{AppLogFile} cannot be written: {e.Message}");
            isFailing = true;
        }
        _buffer.Clear();
    }
}
