using System.Numerics;

namespace Pralix.Host;

/// <summary>Named artwork or a decoded picture. It has the picture's own size unless one is set.</summary>
public sealed class Image(string sprite = "") : Node
{
    /// <summary>A square icon.</summary>
    public Image(string sprite, float size) : this(sprite) => Width = Height = size;

    public string Sprite { get; set; } = sprite;

    /// <summary>
    /// For artwork with words in it: the names of its two versions, of which one is chosen before the first frame.
    /// </summary>
    public Phrase? Versions { get; init; }

    /// <summary>Shown in place of the artwork while it is set.</summary>
    public Bitmap? Picture { get; set; }

    /// <summary>Icons are drawn in white and take this colour.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Fills the bounds rather than keeping the picture's proportions.</summary>
    public bool Stretch { get; init; }

    private Vector2 NativeSize =>
        Picture is { } picture ? new(picture.Width, picture.Height) : Sprite == "" ? default : Metrics.SpriteSize(Sprite);

    protected override Vector2 MeasureContent(float room)
    {
        var size = NativeSize;
        if (size.X == 0 || size.Y == 0)
            return default;
        return size * (Height.Units / size.Y ?? Width.Units / size.X ?? Math.Min(1, room / size.X));
    }

    protected override void Draw(ICanvas canvas)
    {
        if (NativeSize is not { X: > 0, Y: > 0 } size)
            return;
        var area = Stretch ? ContentArea : ContentArea.Fit(size);
        if (Picture is not null)
            canvas.DrawBitmap(Picture, area);
        else
            canvas.DrawSprite(Sprite, area, Tint);
    }
}
