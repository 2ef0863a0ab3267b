using System.Numerics;

namespace Pralix.Host;

/// <summary>Its shown children side by side, from the left. Those that fill share the width that the others leave.</summary>
public class Row(float gap = 0, string name = "") : Panel(name)
{
    protected override Vector2 MeasureContent(float room)
    {
        var (taken, weights) = MeasureChildren(room);
        float perWeight = 0, height = 0;
        foreach (var child in ShownChildren)
        {
            height = Math.Max(height, child.Wanted.Y);
            if (child.Width.Fills)
                perWeight = Math.Max(perWeight, child.Wanted.X / child.Width.Weight);
        }
        return new(taken + perWeight * weights, height);
    }

    protected override void PlaceChildren(Rect area)
    {
        var (taken, weights) = MeasureChildren(area.Width);
        var x = area.X;
        foreach (var child in ShownChildren)
        {
            var width = child.Width.Fills ? Math.Max(0, area.Width - taken) * child.Width.Weight / weights : child.Wanted.X;
            child.Place(area with { X = x, Width = width });
            x += width + gap;
        }
    }

    /// <returns>The width of the gaps and of the children that do not fill, and the weights of those that do.</returns>
    private (float Taken, float Weights) MeasureChildren(float room)
    {
        float taken = -gap, weights = 0;
        foreach (var child in ShownChildren)
        {
            taken += gap + (child.Width.Units ?? 0);
            weights += child.Width.Weight;
        }
        foreach (var child in ShownChildren)
        {
            if (child.Width == Length.Fit)
                taken += child.Measure(Math.Max(0, room - taken)).X;
        }
        foreach (var child in ShownChildren)
        {
            if (child.Width != Length.Fit)
                child.Measure(child.Width.Units ?? Math.Max(0, room - taken) * child.Width.Weight / weights);
        }
        return (Math.Max(0, taken), weights);
    }
}
