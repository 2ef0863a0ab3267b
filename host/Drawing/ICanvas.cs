using System.Numerics;

namespace Pralix.Host;

public enum FontWeight { Regular = 400, Medium = 500, SemiBold = 600, Bold = 700 }

/// <summary>Digits are all of one width, so that a changing number stands still.</summary>
public readonly record struct Font(float Size, FontWeight Weight = FontWeight.Medium)
{
    public float LineHeight => MathF.Round(Size * 1.3f);
}

/// <summary>
/// A rounded rectangle's look. The border lies inside it; a radius beyond half its size gives a pill or a circle.
/// </summary>
public readonly record struct BoxStyle(Color Fill, Color Border = default, float Radius = 0, float BorderWidth = 2);

/// <summary>A decoded picture: premultiplied RGBA, the top row first. Its pixels never change.</summary>
public sealed class Bitmap(int width, int height, byte[] pixels)
{
    public int Width => width;

    public int Height => height;

    public ReadOnlySpan<byte> Pixels => pixels;
}

/// <summary>What a frame is drawn on, back to front, in layout units.</summary>
public interface ICanvas
{
    void DrawBox(Rect area, BoxStyle style);

    /// <summary>One line, beginning at <paramref name="start"/> with its capitals centred on that height.</summary>
    void DrawText(string line, Vector2 start, Font font, Color color);

    /// <summary>The named artwork stretched over the area, its colours multiplied by the tint.</summary>
    void DrawSprite(string name, Rect area, Color tint);

    void DrawBitmap(Bitmap picture, Rect area);

    /// <summary>The feed's newest frame, whole and undistorted inside the area.</summary>
    void DrawVideo(VideoFeed feed, Rect area);

    /// <summary>Confines drawing to the area, within any clip already set, until <see cref="PopClip"/>.</summary>
    void PushClip(Rect area);

    void PopClip();
}

/// <summary>The sizes that layout needs, in layout units.</summary>
public interface IMetrics
{
    float TextWidth(ReadOnlySpan<char> line, Font font);

    /// <summary>The artwork's own size; zero, with one error line, for a name that has none.</summary>
    Vector2 SpriteSize(string name);
}
