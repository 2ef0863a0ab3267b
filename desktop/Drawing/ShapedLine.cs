using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using Font = Pralix.Host.Font;

namespace Pralix.Desktop;

/// <summary>A line of text as glyphs. Its width is in proportion to the font size, so a layout holds at every scale.</summary>
internal sealed class ShapedLine
{
    // Contextual forms would turn "->" in a password or a path into an arrow.
    private static readonly Feature NoContextualForms = new(new('c', 'a', 'l', 't'), 0);
    private static readonly Tag TabularDigits = new('t', 'n', 'u', 'm');

    private readonly List<(Face Face, ushort[] Glyphs, SKPoint[] Places)> runs = [];
    private readonly float size;

    public ShapedLine(ReadOnlySpan<char> text, Font font)
    {
        size = font.Size;
        while (!text.IsEmpty)
        {
            Face? face = null;
            var length = 0;
            while (length < text.Length)
            {
                Rune.DecodeFromUtf16(text[length..], out var character, out var read);
                var next = Typefaces.For(character, font.Weight);
                if ((face ??= next) != next)
                    break;
                length += read;
            }
            AddRun(text[..length], face!);
            text = text[length..];
        }
    }

    public float Width { get; private set; }

    /// <summary>Draws it in white; the origin is where its baseline begins.</summary>
    public void Draw(SKCanvas canvas, SKPoint origin)
    {
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var builder = new SKTextBlobBuilder();
        foreach (var (face, glyphs, places) in runs)
        {
            using var font = new SKFont(face.Typeface, size) { Subpixel = true, Hinting = SKFontHinting.Slight };
            builder.AddPositionedRun(glyphs, font, places);
        }
        using var blob = builder.Build();
        if (blob is not null)
            canvas.DrawText(blob, origin.X, origin.Y, white);
    }

    private void AddRun(ReadOnlySpan<char> text, Face face)
    {
        // Over the whole text, the tabular forms would widen hyphens and blanks as well.
        List<Feature> features = [NoContextualForms];
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]))
                features.Add(new(TabularDigits, 1, (uint)i, (uint)i + 1));
        }

        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer, [.. features]);

        var (glyphs, places, unit) = (new ushort[buffer.Length], new SKPoint[buffer.Length], size / Face.Em);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = (ushort)infos[i].Codepoint;
            places[i] = new(Width + positions[i].XOffset * unit, -positions[i].YOffset * unit);
            Width += positions[i].XAdvance * unit;
        }
        runs.Add((face, glyphs, places));
    }
}
