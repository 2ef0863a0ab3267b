/*
 * Shows progress as a fixed-size ring, working out every dot anew from the current fill and colour
 * at each draw.
 */
using System.Numerics;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>A circle of dots that light up clockwise from the top.</summary>
public sealed class ProgressRing : Node
{
    private const int Dots = 48;
    private const float Diameter = 300, DotSize = 14;

    public ProgressRing() => Width = Height = Diameter;

    /// <summary>From 0 to 1.</summary>
    public float Fill { get; set; }

    public Color Color { get; set; } = Theme.Accent;

    protected override void Draw(ICanvas canvas)
    {
        for (var dot = 0; dot < Dots; dot++)
        {
            // Sine goes to x and cosine to y, so dot 0 lies at (0, 1) and dot 12 at (1, 0).
            var (sin, cos) = MathF.SinCos(MathF.Tau * dot / Dots);
            var center = Bounds.Center + new Vector2(sin, cos) * (Diameter - DotSize) / 2;
            // A dot lights only once its whole share is reached: 0.99 gives 47.52, so 47 light.
            var lit = dot + 1 <= Fill * Dots;
            canvas.DrawBox(Rect.Around(center, DotSize, DotSize), new(lit ? Color : Theme.Line, Radius: Theme.Round));
        }
    }
}
