using System.Numerics;

namespace Pralix.Host;

public partial class Node
{
    /// <summary>The point of the parent from which the node is placed. In a row or column: its place across that line.</summary>
    public Vector2 Anchor { get; set; } = Anchors.Center;

    /// <summary>The node's own point that stands at the anchor; the same as the anchor when not set.</summary>
    public Vector2? Pivot { get; set; }

    /// <summary>From the anchor to the pivot, y upward.</summary>
    public Vector2 Position { get; set; }

    public Length Width { get; set; }

    public Length Height { get; set; }

    public float MinWidth { get; set; }

    public float MaxWidth { get; set; } = float.PositiveInfinity;

    public float MinHeight { get; set; }

    public float MaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>Between the bounds and the content.</summary>
    public Edges Padding { get; set; }

    /// <summary>Where the last layout put the node on the screen.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>The size that the node asked for when it was last measured.</summary>
    internal Vector2 Wanted { get; private set; }

    protected Rect ContentArea => Bounds.Inset(Padding);

    protected IMetrics Metrics => Scene!.Metrics;

    /// <summary>A failure here or in <see cref="Place"/> stays with this node, so that the others keep their places.</summary>
    internal Vector2 Measure(float room)
    {
        var limit = Width.Units ?? Math.Min(room, MaxWidth);
        var content = Vector2.Zero;
        try
        {
            if (Width.Units is null || Height.Units is null)
                content = MeasureContent(Math.Max(0, limit - Padding.Horizontal));
        }
        catch (Exception e) when (Scene is { } scene)
        {
            scene.Ui.Report($"Measuring {this}", e);
        }
        return Wanted = new(
            Width.Units ?? Math.Max(MinWidth, Math.Min(limit, content.X + Padding.Horizontal)),
            Height.Units ?? Math.Max(MinHeight, Math.Min(MaxHeight, content.Y + Padding.Vertical)));
    }

    /// <summary>Places the measured node inside the area that its parent gives it.</summary>
    internal void Place(Rect area)
    {
        var size = new Vector2(
            Width.Fills ? Math.Min(area.Width, MaxWidth) : Wanted.X,
            Height.Fills ? Math.Min(area.Height, MaxHeight) : Wanted.Y);
        var corner = area.At(Anchor) + Position - (Pivot ?? Anchor) * size;
        Bounds = new(corner.X, corner.Y, size.X, size.Y);
        try
        {
            PlaceChildren(ContentArea);
        }
        catch (Exception e) when (Scene is { } scene)
        {
            scene.Ui.Report($"Laying out {this}", e);
        }
    }

    /// <summary>The size of the content when it may be <paramref name="room"/> wide.</summary>
    protected virtual Vector2 MeasureContent(float room)
    {
        var size = Vector2.Zero;
        foreach (var child in ShownChildren)
            size = Vector2.Max(size, child.Measure(room));
        return size;
    }

    protected virtual void PlaceChildren(Rect area)
    {
        foreach (var child in ShownChildren)
        {
            child.Measure(area.Width);
            child.Place(area);
        }
    }

    /// <summary>
    /// Measures and places a child once more, for a parent that makes room for one child only where the others went.
    /// </summary>
    protected static void LayOutAgain(Node child, Rect area)
    {
        child.Measure(area.Width);
        child.Place(area);
    }

    private protected ShownNodes ShownChildren => new(children);

    /// <summary>Walks the shown children without allocating, as layout does in every frame.</summary>
    private protected struct ShownNodes(List<Node> nodes)
    {
        private int index = -1;

        public readonly Node Current => nodes[index];

        public readonly ShownNodes GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++index < nodes.Count && !nodes[index].Shown) { }
            return index < nodes.Count;
        }
    }
}
