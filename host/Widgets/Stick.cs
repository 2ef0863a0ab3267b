using System.Numerics;

namespace Pralix.Host;

/// <summary>The keys that push a stick fully, in place of a finger.</summary>
public readonly record struct StickKeys(Key? Up, Key? Down, Key? Left, Key? Right);

/// <summary>
/// An on-screen stick. Its axes run from -1 to 1, up and right positive, and read 0 as soon as it is let go, hidden
/// or covered, or the window loses the focus.
/// </summary>
public sealed class Stick : Control
{
    private const float Diameter = 280, Knob = 108, Travel = (Diameter - Knob) / 2, DeadZone = 0.06f;

    private Vector2 pushed;

    public Stick() => Width = Height = Diameter;

    public StickKeys Keys { get; init; }

    public float Horizontal => Value.X;

    public float Vertical => Value.Y;

    public Vector2 Value
    {
        get
        {
            var value = IsPressed ? pushed : new(Held(Keys.Right) - Held(Keys.Left), Held(Keys.Up) - Held(Keys.Down));
            return value == default || !CanStayHeld || Scene is not { HasFocus: true, Keyboard.Editing: null } ? default
                : value.Length() > 1 ? Vector2.Normalize(value)
                : value;
        }
    }

    protected internal override bool KeepsDrag => true;

    protected internal override bool CanStayHeld => base.CanStayHeld && Scene!.CanReach(this);

    protected internal override void OnPress(Vector2 point) => OnDrag(point);

    protected internal override void OnDrag(Vector2 point)
    {
        var offset = (point - Bounds.Center) / Travel;
        pushed = offset.Length() > DeadZone ? offset : default;
    }

    protected override bool StopsPress(Vector2 point) => Vector2.Distance(point, Bounds.Center) <= Diameter / 2;

    protected override void Draw(ICanvas canvas)
    {
        var value = Value;
        var knob = !Interactable ? Theme.Line
            : IsPressed || value != default ? Theme.Accent
            : Theme.Text.Faded(IsHovered ? 1 : 0.88f);
        canvas.DrawBox(Bounds, new(Theme.Ground.Faded(0.5f), Theme.Text.Faded(IsHovered ? 0.6f : 0.35f), Theme.Round));
        canvas.DrawBox(Rect.Around(Bounds.Center + value * Travel, Knob, Knob), new(knob, Radius: Theme.Round));
    }

    private float Held(Key? key) => key is { } known && Scene?.Keyboard.IsHeld(known) == true ? 1 : 0;
}
