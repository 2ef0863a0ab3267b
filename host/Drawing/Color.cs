/*
 * An immutable RGBA colour whose methods return changed copies.
 */
namespace Pralix.Host;

/// <summary>Not premultiplied. The default value is transparent.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = Rgb(0xFFFFFF), Black = Rgb(0x000000);

    /// <summary>
    /// Each cast keeps the low eight bits: 0xFF8000 gives 255, 128, 0, and A stays 255.
    /// </summary>
    public static Color Rgb(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Scales the present alpha, so fades multiply: 200 at 0.5 gives 100, and that at 0.5 gives 50.
    /// </summary>
    public Color Faded(float opacity) => this with { A = (byte)MathF.Round(A * opacity) };

    /// <summary>
    /// A share of 0 gives this colour and 1 the other; alpha is blended too.
    /// </summary>
    public Color Toward(Color other, float share)
    {
        return new(Mix(R, other.R), Mix(G, other.G), Mix(B, other.B), Mix(A, other.A));

        byte Mix(byte from, byte to) => (byte)MathF.Round(float.Lerp(from, to, share));
    }
}
