namespace Pralix.Media;

public static class Vp8
{
    /// <summary>The only matrix that VP8 knows. GStreamer's decoder guesses another one from a large picture's size.</summary>
    public const YuvMatrix Matrix = YuvMatrix.Bt601;

    /// <summary>Fast enough for live video on one core.</summary>
    public static string Encoder(int bitsPerSecond) =>
        $"vp8enc target-bitrate={bitsPerSecond} deadline=1 cpu-used=-12 lag-in-frames=0 end-usage=cbr keyframe-max-dist=50 " +
        "static-threshold=100 threads=1";
}
