using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Pralix.Tests.Support;

public static class Wait
{
    /// <summary>Generous, since a busy machine must not fail a test; only a failing test waits this long.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <param name="step">Runs between two looks: advances a manual clock, drains a queue.</param>
    public static async Task Until(
        Func<bool> condition, Action? step = null, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Limit)
                Assert.Fail($"Gave up waiting for {what}");
            step?.Invoke();
            await Task.Delay(2);
        }
    }
}
