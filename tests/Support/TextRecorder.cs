using System.Numerics;
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A canvas that keeps the lines of text that are drawn on it.</summary>
public sealed class TextRecorder : ICanvas
{
    private readonly List<string> lines = [];

    public static IReadOnlyList<string> Of(Scene scene)
    {
        var recorder = new TextRecorder();
        scene.Draw(recorder);
        return recorder.lines;
    }

    public void DrawText(string line, Vector2 start, Font font, Color color) => lines.Add(line);

    public void DrawBox(Rect area, BoxStyle style) { }

    public void DrawSprite(string name, Rect area, Color tint) { }

    public void DrawBitmap(Bitmap picture, Rect area) { }

    public void DrawVideo(VideoFeed feed, Rect area) { }

    public void PushClip(Rect area) { }

    public void PopClip() { }
}
