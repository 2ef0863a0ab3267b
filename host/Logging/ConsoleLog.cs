using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Pralix.Host;

/// <summary>The log on the console, one line an entry. Disposing writes out what is still queued.</summary>
public sealed class ConsoleLog : IDisposable
{
    private readonly ILoggerFactory factory;

    public ConsoleLog(LogLevel level)
    {
        factory = LoggerFactory.Create(logging => logging
            .SetMinimumLevel(level)
            .AddConsoleFormatter<LineFormatter, ConsoleFormatterOptions>()
            .AddConsole(console =>
            {
                console.FormatterName = nameof(LineFormatter);
                // A terminal that does not read must not hold up a stop.
                console.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
            }));
        Log = new Log(factory.CreateLogger("Pralix"));
    }

    public Log Log { get; }

    public void Dispose() => factory.Dispose();

    private sealed class LineFormatter() : ConsoleFormatter(nameof(LineFormatter))
    {
        private static readonly string[] Tags = ["trace", "debug", "info ", "warn ", "error", "fatal"];

        public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopes, TextWriter writer) =>
            writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Tags[(int)entry.LogLevel]} {entry.Formatter(entry.State, null)}");
    }
}
