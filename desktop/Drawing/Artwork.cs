using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Pralix.Host;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace Pralix.Desktop;

/// <summary>
/// The SVG files under a folder, each named by its path there without ".svg". The names "load/0" to "load/90" are
/// the turns of load.svg.
/// </summary>
public sealed class Artwork(string folder, Log log)
{
    private const string Spinner = "load";
    private const int SpinnerTurns = 91;
    private const char FirstChinese = '\u2E80';

    // A parsed file never changes and is costly to make, so the whole process shares it.
    private static readonly ConcurrentDictionary<string, Lazy<SKSvg>> Parsed = [];
    private static readonly Lock Parser = new();

    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + "/";
    private readonly ConcurrentDictionary<string, (SKPicture? Picture, float Degrees)> found = [];

    public IEnumerable<string> Names =>
        Directory.Exists(root) ? Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories).Select(NameOf) : [];

    /// <summary>Zero, with one error line, for a name that has no artwork.</summary>
    public Vector2 SizeOf(string name) => Find(name).Picture?.CullRect is { } area ? new(area.Width, area.Height) : default;

    /// <summary>Parses every file, so that no frame has to. For a background thread.</summary>
    public void Preload()
    {
        foreach (var name in Names)
            Find(name);
    }

    /// <summary>Stretches the artwork over that many pixels.</summary>
    internal void Draw(string name, SKCanvas canvas, int width, int height)
    {
        if (Find(name) is not ({ } picture, var degrees))
            return;
        canvas.RotateDegrees(degrees, width / 2f, height / 2f);
        canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
        canvas.DrawPicture(picture);
    }

    private string NameOf(string path) => Path.ChangeExtension(path[root.Length..], null);

    private (SKPicture? Picture, float Degrees) Find(string name) =>
        found.GetOrAdd(name, static (name, art) => art.Load(name), this);

    private (SKPicture?, float) Load(string name)
    {
        if (name.Split('/') is [Spinner, var number]
            && int.TryParse(number, NumberStyles.None, null, out var turn) && turn < SpinnerTurns)
            return (Find(Spinner).Picture, 360f * turn / SpinnerTurns);
        try
        {
            var path = Path.GetFullPath(name + ".svg", root);
            if (path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path))
                return (Parsed.GetOrAdd(path, path => new(() => Parse(path))).Value.Picture, 0);
            log.Error($"There is no artwork named \"{name}\".");
        }
        catch (Exception e)
        {
            // The parser has no one kind of failure.
            log.Error($"The artwork \"{name}\" cannot be read: {e.Message}");
        }
        return default;
    }

    private static SKSvg Parse(string path)
    {
        var file = XDocument.Load(path, LoadOptions.PreserveWhitespace);
        foreach (var words in file.DescendantNodes().OfType<XText>())
        {
            if (words.Parent is { } element && words.Value.Any(character => character >= FirstChinese))
                SetInChinese(element);
        }

        // The parser keeps tables of its own without a lock.
        lock (Parser)
        {
            var svg = new SKSvg();
            svg.Settings.TypefaceProviders = [new AppFonts()];
            return svg.FromSvg(file.ToString(SaveOptions.DisableFormatting)) is { CullRect: { Width: > 0, Height: > 0 } }
                ? svg
                : throw new FormatException("It has no size.");
        }
    }

    /// <summary>
    /// The parser draws a text in one font, with no fallback, and smears a weight that this font lacks into bold.
    /// </summary>
    private static void SetInChinese(XElement text)
    {
        text.SetAttributeValue("font-family", Typefaces.ChineseFamily);
        if (text.AncestorsAndSelf().Attributes("font-weight").FirstOrDefault()?.Value == "500")
            text.SetAttributeValue("font-weight", "400");
    }

    /// <summary>Gives the artwork's words the app's own fonts, whatever family the file names.</summary>
    private sealed class AppFonts : ITypefaceProvider
    {
        public SKTypeface FromFamilyName(string family, SKFontStyleWeight weight, SKFontStyleWidth width, SKFontStyleSlant slant)
        {
            var ours = (FontWeight)Math.Clamp((int)weight / 100 * 100, (int)FontWeight.Regular, (int)FontWeight.Bold);
            return (family == Typefaces.ChineseFamily ? Typefaces.Chinese(ours) : Typefaces.Latin(ours)).Typeface;
        }
    }
}
