using System.Numerics;

namespace Pralix.Host;

/// <summary>A node that takes presses. By itself it is an invisible area that can be clicked.</summary>
public class Control(string name = "") : Node(name)
{
    /// <summary>Pressed and let go again on the control.</summary>
    public event Action? Clicked;

    /// <summary>While false the control still keeps presses from what lies below it, and ignores them.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsPressed => Scene?.Pointers.Holds(this) == true;

    public bool IsHovered => Interactable && Scene?.Pointers.Hovered == this;

    /// <summary>Whether a drag that begins here is the control's own, also inside a scroll view.</summary>
    protected internal virtual bool KeepsDrag => false;

    /// <summary>A control for which this turns false is let go without a click.</summary>
    protected internal virtual bool CanStayHeld => IsActive && Interactable;

    protected internal virtual void OnPress(Vector2 point) { }

    protected internal virtual void OnDrag(Vector2 point) { }

    protected internal virtual void OnRelease(bool clicked)
    {
        if (clicked)
            OnClick();
    }

    /// <summary>Whether the wheel was the control's to take; if not, it goes on to the control's parents.</summary>
    /// <param name="notches">Positive when turned away from the user.</param>
    protected internal virtual bool OnWheel(float notches) => false;

    protected virtual void OnClick() => Clicked?.Invoke();

    /// <summary>As a click, for a key that stands for one.</summary>
    internal void Click() => OnClick();

    protected override bool StopsPress(Vector2 point) => true;
}
