using Microsoft.Extensions.Logging;

namespace Pralix.Host;

/// <summary>For a failure that a peer may cause many times a second: it is traced for as long as it stays the same.</summary>
public sealed class RepeatedLine(Log log)
{
    private string? last;

    public void Error(string line) =>
        log.Write(Interlocked.Exchange(ref last, line) == line ? LogLevel.Trace : LogLevel.Error, line);
}
