using System.Numerics;

namespace Pralix.Host;

/// <summary>A rectangle in layout units. The screen's origin is its lower left corner, and y runs upward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => At(Anchors.Center);

    public static Rect Around(Vector2 center, float width, float height) =>
        new(center.X - width / 2, center.Y - height / 2, width, height);

    /// <summary>The point at a fraction of the width and height.</summary>
    public Vector2 At(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Top;

    public bool Overlaps(Rect other) => X < other.Right && other.X < Right && Y < other.Top && other.Y < Top;

    public Rect Inset(Edges by) =>
        new(X + by.Left, Y + by.Bottom, Math.Max(0, Width - by.Horizontal), Math.Max(0, Height - by.Vertical));

    /// <summary>The largest rectangle of the given proportions that fits, centred.</summary>
    public Rect Fit(Vector2 size)
    {
        var scale = Math.Min(Width / size.X, Height / size.Y);
        return Around(Center, size.X * scale, size.Y * scale);
    }
}

public readonly record struct Edges(float Left, float Top, float Right, float Bottom)
{
    public Edges(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public static implicit operator Edges(float all) => new(all, all);
}

/// <summary>The usual anchors and pivots.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}
