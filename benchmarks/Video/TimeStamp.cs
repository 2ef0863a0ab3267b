using System.Diagnostics;
using Pralix.Host;

namespace Pralix.Benchmarks;

/// <summary>The machine's monotonic clock as a row of black and white squares, which comes through any encoder.</summary>
internal static class TimeStamp
{
    private const int Bits = 24, Square = 16, Mask = (1 << Bits) - 1, StepsPerMillisecond = 10;

    private static int Now => (int)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000 / StepsPerMillisecond) & Mask);

    public static void Write(VideoFrame frame)
    {
        var now = Now;
        for (var y = 0; y < Square; y++)
        {
            for (var bit = 0; bit < Bits; bit++)
                frame.Y.AsSpan(y * frame.Width + bit * Square, Square).Fill((byte)((now >> bit & 1) == 1 ? 235 : 16));
        }
    }

    /// <summary>The milliseconds since the picture with this Y plane was stamped.</summary>
    public static double Age(byte[] luma, int width)
    {
        var then = Enumerable.Range(0, Bits).Sum(bit => luma[Square / 2 * (width + 1) + bit * Square] > 128 ? 1 << bit : 0);
        return (double)(Now - then & Mask) / StepsPerMillisecond;
    }
}
