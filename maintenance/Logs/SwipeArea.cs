using System.Numerics;
using Pralix.Host;

namespace Pralix.Maintenance;

public sealed class SwipeArea : Control
{
    private Vector2 begin, end;
    private float wheel;

    /// <summary>The way from where a drag began to where it ended.</summary>
    public event Action<Vector2>? Swiped;

    /// <summary>Whole notches of the wheel, positive when turned away from the user.</summary>
    public event Action<int>? WheelTurned;

    protected override void OnPress(Vector2 point) => begin = end = point;

    protected override void OnDrag(Vector2 point) => end = point;

    protected override void OnRelease(bool clicked)
    {
        // A click is never quite still.
        if (Vector2.Distance(begin, end) > 16)
            Swiped?.Invoke(end - begin);
    }

    protected override bool OnWheel(float notches)
    {
        // A touchpad turns the wheel by fractions of a notch.
        wheel += notches;
        var whole = (int)wheel;
        wheel -= whole;
        if (whole != 0)
            WheelTurned?.Invoke(whole);
        return true;
    }
}
