/*
 * Converts a pixel between YUV and RGB in floating point; both directions share the red and blue
 * weights of the matrix, and green weighs what is left to 1.
 */
namespace Pralix.Host;

/// <summary>One pixel of a video picture.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb FromYuv(byte y, byte u, byte v, YuvMatrix matrix, bool fullRange)
    {
        var (red, blue) = Weights(matrix);
        // Limited range is widened first: Y 16 becomes 0 and Y 235 becomes 255.
        var (luma, chroma) = fullRange ? (y, 1f) : ((y - 16) * (255f / 219), 255f / 224);
        var r = luma + 2 * (1 - red) * (v - 128) * chroma;
        var b = luma + 2 * (1 - blue) * (u - 128) * chroma;
        return new(Round(r), Round((luma - red * r - blue * b) / (1 - red - blue)), Round(b));
    }

    /// <summary>In the usual range, where Y runs from 16 to 235.</summary>
    public (byte Y, byte U, byte V) ToYuv(YuvMatrix matrix)
    {
        var (red, blue) = Weights(matrix);
        var luma = red * R + (1 - red - blue) * G + blue * B;
        return (Round(16 + luma * (219f / 255)), Chroma(B, blue), Chroma(R, red));

        byte Chroma(byte colour, float weight) => Round(128 + (colour - luma) / (2 * (1 - weight)) * (224f / 255));
    }

    private static (float Red, float Blue) Weights(YuvMatrix matrix) =>
        matrix == YuvMatrix.Bt709 ? (0.2126f, 0.0722f) : (0.299f, 0.114f);

    /// <summary>
    /// Clamps because some YUV triples lie outside RGB: 255.7 would otherwise wrap to 0 instead of
    /// staying 255.
    /// </summary>
    private static byte Round(float value) => (byte)Math.Clamp((int)(value + 0.5f), 0, 255);
}
