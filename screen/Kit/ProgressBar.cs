/*
 * Draws a rounded track and, over it, the part done in the accent colour.
 */
using Pralix.Host;

namespace Pralix.Screen;

public sealed class ProgressBar : Node
{
    public ProgressBar(float width) => (Width, Height) = (width, 16);

    /// <summary>From 0 to 1; the bar never outgrows its track.</summary>
    public float Progress { get; set => field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }

    protected override void Draw(ICanvas canvas)
    {
        canvas.DrawBox(Bounds, new(Theme.Line, Radius: Theme.Round));
        // At least as wide as it is high, so the rounded ends keep their shape: at width 200, a
        // progress of 0.01 gives 16, not 2.
        var done = Bounds with { Width = Math.Max(Bounds.Height, Bounds.Width * Progress) };
        if (Progress > 0)
            canvas.DrawBox(done, new(Theme.Accent, Radius: Theme.Round));
    }
}
