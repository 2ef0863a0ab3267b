using System.Numerics;
using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>The sizes of texts and artwork as the window draws them. Cheap to make; any thread may use it.</summary>
public sealed class DesktopMetrics : IMetrics
{
    public DesktopMetrics(string artFolder, Log log)
    {
        Artwork = new(artFolder, log);
        foreach (var family in Typefaces.MissingFamilies)
            log.Warning($"The font {family} is not installed; the system's default font stands in for it.");
    }

    public Artwork Artwork { get; }

    public float TextWidth(ReadOnlySpan<char> line, Font font) => new ShapedLine(line, font).Width;

    public Vector2 SpriteSize(string name) => Artwork.SizeOf(name);
}
