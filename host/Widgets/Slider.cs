using System.Numerics;

namespace Pralix.Host;

/// <summary>A track with a knob. It reports drags, and moves only when its owner sets the value.</summary>
public sealed class Slider : Control
{
    private const float Thickness = 14, Knob = 38, Margin = 32;

    private readonly bool vertical;

    public Slider(float trackLength, bool vertical = false)
    {
        this.vertical = vertical;
        Padding = Margin;
        (Width, Height) = vertical ? (2 * Margin, trackLength + 2 * Margin) : (trackLength + 2 * Margin, 2 * Margin);
    }

    /// <summary>The pointer's place along the track, from 0 (left or bottom) to 1.</summary>
    public event Action<float>? Dragged;

    public float Value { get; set; }

    /// <summary>Drawn as not to be moved, while presses are still reported.</summary>
    public bool LooksLocked { get; set; }

    protected internal override bool KeepsDrag => true;

    /// <summary>The point of the screen that stands for a value.</summary>
    public Vector2 PointOf(float value) => ContentArea.At(new(value));

    protected internal override void OnDrag(Vector2 point)
    {
        var track = ContentArea;
        Dragged?.Invoke(Math.Clamp(vertical ? (point.Y - track.Y) / track.Height : (point.X - track.X) / track.Width, 0, 1));
    }

    protected override void Draw(ICanvas canvas)
    {
        var locked = LooksLocked || !Interactable;
        var value = Math.Clamp(Value, 0, 1);
        var knob = Knob + (locked ? 0 : IsPressed ? 10 : IsHovered ? 5 : 0);
        canvas.DrawBox(TrackUpTo(1), new(Theme.Line, Radius: Theme.Round));
        canvas.DrawBox(TrackUpTo(value), new(locked ? Theme.DimText.Faded(0.4f) : Theme.Accent, Radius: Theme.Round));
        canvas.DrawBox(Rect.Around(PointOf(value), knob, knob), new(locked ? Theme.DimText : Theme.Text, Radius: Theme.Round));
    }

    private Rect TrackUpTo(float value)
    {
        var track = ContentArea;
        return (track with { Width = track.Width * value, Height = track.Height * value }).Inset(-Thickness / 2);
    }
}
