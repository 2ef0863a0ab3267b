/*
 * Collects log entries in memory so that a test can search them, and checks them for errors when
 * disposed. Expected texts are compared when the errors are read, not when they are logged, so
 * Expect may also come after the line it excuses.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>Keeps what is logged. Disposing it fails the test on an error line that was not expected.</summary>
public sealed class TestLog(LogLevel minimum = LogLevel.Debug) : ILogger, IDisposable
{
    /// <summary>
    /// Concurrent collections, because threads other than the test's may log.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> entries = new();
    private readonly ConcurrentBag<string> expected = [];

    public Log Log => new(this);

    public IEnumerable<string> Lines => entries.Select(entry => entry.Text);

    public IEnumerable<string> UnexpectedErrors =>
        entries.Where(entry => entry.Level >= LogLevel.Error && !expected.Any(entry.Text.Contains)).Select(entry => entry.Text);

    public bool Has(string text) => Lines.Any(line => line.Contains(text));

    /// <summary>Lets error lines that contain one of the texts pass.</summary>
    public void Expect(params string[] texts) => Array.ForEach(texts, expected.Add);

    public void Dispose()
    {
        // Repeated lines count once and at most ten are shown; the pattern matches only a list
        // that is not empty.
        if (UnexpectedErrors.Distinct().Take(10).ToList() is [_, ..] errors)
            Assert.Fail($"Unexpected error lines:\n{string.Join('\n', errors)}");
    }

    bool ILogger.IsEnabled(LogLevel level) => level >= minimum;

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    /// <summary>
    /// Formats at once and keeps only the text, so an exception shows up only as far as the
    /// formatter includes it.
    /// </summary>
    void ILogger.Log<TState>(
        LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format) =>
        entries.Enqueue((level, format(state, error)));
}
