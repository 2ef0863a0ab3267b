using System.Numerics;
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A canvas that keeps the lines of text that are drawn on it, and the pictures.</summary>
public sealed class TextRecorder : ICanvas
{
    private readonly List<(string Line, Color Color)> lines = [];
    private readonly List<(string Name, Color Tint)> sprites = [];

    public static IReadOnlyList<string> Of(Scene scene) => [.. Record(scene).lines.Select(line => line.Line)];

    /// <summary>Each line with its colour, and each picture from the artwork with its tint.</summary>
    public static (IReadOnlyList<(string Line, Color Color)> Lines, IReadOnlyList<(string Name, Color Tint)> Sprites)
        InColour(Scene scene)
    {
        var recorder = Record(scene);
        return (recorder.lines, recorder.sprites);
    }

    public void DrawText(string line, Vector2 start, Font font, Color color) => lines.Add((line, color));

    public void DrawBox(Rect area, BoxStyle style) { }

    public void DrawSprite(string name, Rect area, Color tint) => sprites.Add((name, tint));

    public void DrawBitmap(Bitmap picture, Rect area) { }

    public void DrawVideo(VideoFeed feed, Rect area) { }

    public void PushClip(Rect area) { }

    public void PopClip() { }

    private static TextRecorder Record(Scene scene)
    {
        var recorder = new TextRecorder();
        scene.Draw(recorder);
        return recorder;
    }
}
