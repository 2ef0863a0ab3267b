using System.Numerics;

namespace Pralix.Host;

/// <summary>Shows as much of its content as fits; the wheel or a drag moves it up and down.</summary>
public sealed class ScrollView : Control
{
    private readonly Node content;
    private float lastY;

    public ScrollView(Node content)
    {
        this.content = content;
        content.Anchor = Anchors.Top;
        Add(content);
    }

    /// <summary>How much of the content lies above the view.</summary>
    public float Offset { get; private set; }

    public bool CanScroll => Overhang > 0.5f;

    protected internal override bool KeepsDrag => true;

    protected override bool Clips => true;

    private float Overhang => Math.Max(0, content.Wanted.Y - ContentArea.Height);

    public void ScrollBy(float distance) => Offset = Math.Clamp(Offset + distance, 0, Overhang);

    public void ScrollToTop() => Offset = 0;

    /// <summary>Scrolls as little as brings a node of the content into view, its top first where it does not fit.</summary>
    public void Reveal(Node node)
    {
        var (view, at) = (ContentArea, node.Bounds);
        if (at.Top > view.Top || at.Height > view.Height)
            ScrollBy(view.Top - at.Top);
        else if (at.Y < view.Y)
            ScrollBy(view.Y - at.Y);
    }

    protected internal override void OnPress(Vector2 point) => lastY = point.Y;

    protected internal override bool OnWheel(float notches)
    {
        ScrollBy(-notches * 100);
        return true;
    }

    protected internal override void OnDrag(Vector2 point)
    {
        ScrollBy(point.Y - lastY);
        lastY = point.Y;
    }

    protected override void PlaceChildren(Rect area)
    {
        content.Measure(area.Width);
        ScrollBy(0);
        content.Place(area with { Y = area.Y + MathF.Round(Offset) });
    }

    protected override void DrawOverChildren(ICanvas canvas)
    {
        if (!CanScroll)
            return;
        var track = Bounds.Inset(new(8, 16));
        var length = Math.Max(48, track.Height * ContentArea.Height / content.Wanted.Y);
        var top = track.Top - (track.Height - length) * Offset / Overhang;
        canvas.DrawBox(new(track.Right - 8, top - length, 8, length), new(Theme.DimText.Faded(0.55f), Radius: Theme.Round));
    }
}
