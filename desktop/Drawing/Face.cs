using System.Text;
using HarfBuzzSharp;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>One font file in one weight: Skia draws its glyphs, HarfBuzz chooses and spaces them.</summary>
internal sealed class Face
{
    /// <summary>The shaper's units in one em.</summary>
    public const int Em = 4096;

    public Face(SKTypeface typeface)
    {
        Typeface = typeface;
        var index = 0;
        using var data = typeface.IsEmpty ? null : typeface.OpenStream(out index) is { } file ? Wrap(file) : null;
        using var face = new HarfBuzzSharp.Face(data ?? Blob.Empty, index);
        Shaper = new(face);
        Shaper.SetScale(Em, Em);
        using var font = new SKFont(typeface, 100) { Hinting = SKFontHinting.None };
        CapHeight = font.Metrics.CapHeight / 100;
    }

    public SKTypeface Typeface { get; }

    public Font Shaper { get; }

    /// <summary>As a share of the font size.</summary>
    public float CapHeight { get; }

    public bool Has(Rune character) => Shaper.TryGetNominalGlyph(character.Value, out _);

    /// <summary>Skia maps the file into memory, so nothing is copied.</summary>
    private static Blob Wrap(SKStreamAsset file) =>
        file.GetMemoryBase() is not 0 and var memory
            ? new(memory, file.Length, MemoryMode.ReadOnly, file.Dispose)
            : Blob.FromStream(SKData.Create(file).AsStream());
}
