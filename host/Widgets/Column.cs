/*
 * Stacks children in two passes: MeasureContent reports the size they want, and PlaceChildren
 * measures them again at the final width, then hands out the height downwards from the top edge,
 * where Y is greatest.
 */
using System.Numerics;

namespace Pralix.Host;

/// <summary>
/// Its shown children one below the other, from the top. Those that fill share the height that the others leave.
/// </summary>
public class Column(float gap = 0, string name = "") : Panel(name)
{
    protected override Vector2 MeasureContent(float room)
    {
        // Starts one gap short, so that two children of 10 with gap 4 give 24; no children give 0.
        float width = 0, height = -gap;
        foreach (var child in ShownChildren)
        {
            var size = child.Measure(room);
            width = Math.Max(width, size.X);
            height += gap + size.Y;
        }
        return new(width, Math.Max(0, height));
    }

    protected override void PlaceChildren(Rect area)
    {
        // Height 100, gap 10, a fixed child of 20 and weights 1 and 2 leave 60, shared as 20 and
        // 40.
        float left = area.Height + gap, weights = 0;
        foreach (var child in ShownChildren)
        {
            child.Measure(area.Width);
            left -= gap + (child.Height.Fills ? 0 : child.Wanted.Y);
            weights += child.Height.Weight;
        }

        var top = area.Top;
        foreach (var child in ShownChildren)
        {
            var height = child.Height.Fills ? Math.Max(0, left) * child.Height.Weight / weights : child.Wanted.Y;
            child.Place(area with { Y = top - height, Height = height });
            top -= height + gap;
        }
    }
}
