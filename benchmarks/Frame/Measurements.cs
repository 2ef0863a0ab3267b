namespace Pralix.Benchmarks;

/// <summary>
/// What one feature measures. Every class derived from this one is found by itself and runs in a fresh process, so its
/// code is cold and its memory its own.
/// </summary>
internal abstract class Measurements
{
    public string Name => GetType().Name;

    /// <summary>Takes minutes, and runs only with <c>--long</c>.</summary>
    public virtual bool IsLong => false;

    /// <summary>How many cores the process is held to; null for all.</summary>
    public virtual int? Cores => null;

    public abstract IAsyncEnumerable<Figure> Run();
}
