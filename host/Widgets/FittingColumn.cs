using System.Numerics;

namespace Pralix.Host;

/// <summary>
/// Its shown children one below the other, from the top, as many whole ones as its greatest height holds. Those
/// after wait below its edge, neither drawn nor pressable, and come back as soon as there is room for them: so the
/// first children are the ones that matter most.
/// </summary>
public class FittingColumn(float gap = 0, string name = "") : Panel(name)
{
    /// <summary>Whether the child is laid out inside the column now, rather than waiting for room.</summary>
    public bool Holds(Node child) => child.IsActive && child.Parent == this && child.Bounds.Overlaps(Bounds);

    /// <summary>The width that the column was offered, at which those that wait are laid out too.</summary>
    private float offered;

    protected override bool Clips => true;

    protected override Vector2 MeasureContent(float room)
    {
        float width = 0, height = -gap, limit = MaxHeight - Padding.Vertical;
        offered = room;
        foreach (var child in ShownChildren)
        {
            var size = child.Measure(room);
            if (height + gap + size.Y > limit)
                break;
            width = Math.Max(width, size.X);
            height += gap + size.Y;
        }
        return new(width, Math.Max(0, height));
    }

    protected override void PlaceChildren(Rect area)
    {
        var top = area.Top;
        foreach (var child in ShownChildren)
        {
            var height = child.Measure(offered).Y;
            if (top - height < area.Y - 0.5f)
                top = Math.Min(top, Bounds.Y - gap);
            child.Place(area with { Y = top - height, Height = height });
            top -= height + gap;
        }
    }
}
