using System.Numerics;
using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>Where the scene lies on an output of some size: whole, undistorted and centred. Pixels count downward.</summary>
internal readonly record struct Viewport(ScreenSize Screen, int Width, int Height)
{
    /// <summary>Pixels for each layout unit.</summary>
    public float Scale { get; } = Math.Min((float)Width / Screen.Width, (float)Height / Screen.Height);

    public SKRectI Area => ToPixels(new Rect(0, 0, Screen.Width, Screen.Height));

    private Vector2 Margin =>
        new(MathF.Floor((Width - ToPixels(Screen.Width)) / 2f), MathF.Floor((Height - ToPixels(Screen.Height)) / 2f));

    public static int Snap(float pixels) => (int)MathF.Floor(pixels + 0.5f);

    public int ToPixels(float length) => Snap(length * Scale);

    public Vector2 ToPixels(Vector2 point) => Margin + new Vector2(point.X, Screen.Height - point.Y) * Scale;

    /// <summary>Snaps each edge, so that neighbours meet without a gap.</summary>
    public SKRectI ToPixels(Rect area)
    {
        var (from, to) = (ToPixels(area.At(Anchors.TopLeft)), ToPixels(area.At(Anchors.BottomRight)));
        return new(Snap(from.X), Snap(from.Y), Snap(to.X), Snap(to.Y));
    }

    /// <summary>Snaps the corner and the size, so that a picture keeps its size while it moves.</summary>
    public SKRectI ToPixelsKeepingSize(Rect area)
    {
        var corner = ToPixels(area.At(Anchors.TopLeft));
        return SKRectI.Create(Snap(corner.X), Snap(corner.Y), ToPixels(area.Width), ToPixels(area.Height));
    }

    /// <summary>A pixel of the letterbox gives a point outside the screen.</summary>
    public Vector2 ToUnits(Vector2 pixel)
    {
        var point = (pixel - Margin) / Scale;
        return new(point.X, Screen.Height - point.Y);
    }
}
