namespace Pralix.Media;

/// <summary>When the last frame arrived; written by a decoder's thread and read by any other.</summary>
internal sealed class Freshness(TimeProvider time)
{
    private const long Never = long.MinValue;

    private long last = Never;

    public void Touch() => Volatile.Write(ref last, time.GetTimestamp());

    public void Clear() => Volatile.Write(ref last, Never);

    public bool IsWithin(TimeSpan age) => Volatile.Read(ref last) is not Never and var then && time.GetElapsedTime(then) < age;
}
