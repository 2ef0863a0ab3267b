using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Pralix.Host;

/// <summary>
/// The app's log; any thread may write to it. <see cref="Info"/> is for the few lines that an operator wants on
/// the console, <see cref="Debug"/> for the course of events, <see cref="Trace(string)"/> for every frame or poll.
/// </summary>
public sealed class Log(ILogger sink)
{
    public bool IsTracing => sink.IsEnabled(LogLevel.Trace);

    /// <summary>The line is not even formatted while tracing is off.</summary>
    public void Trace([InterpolatedStringHandlerArgument("")] ref TraceLine line)
    {
        if (IsTracing)
            Write(LogLevel.Trace, line.Finish());
    }

    public void Trace(string line) => Write(LogLevel.Trace, line);

    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Info(string line) => Write(LogLevel.Information, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (sink.IsEnabled(level))
            sink.Log(level, default, line, null, static (text, _) => text);
    }

    [InterpolatedStringHandler]
    public ref struct TraceLine
    {
        private DefaultInterpolatedStringHandler text;

        public TraceLine(int literalLength, int formattedCount, Log log, out bool enabled)
        {
            enabled = log.IsTracing;
            text = enabled ? new(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => text.AppendLiteral(value);

        public void AppendFormatted<T>(T value, string? format = null) => text.AppendFormatted(value, format);

        internal string Finish() => text.ToStringAndClear();
    }
}
