using System.Numerics;

namespace Pralix.Host;

/// <summary>
/// The mouse and the fingers. A press goes to the topmost control, which then holds that pointer until it is let go.
/// Handlers run at once, without waiting for a frame.
/// </summary>
public sealed class Pointers
{
    /// <summary>The mouse's id; a finger has any other.</summary>
    public const long Mouse = -1;

    private const float DragThreshold = 16;

    private readonly Scene scene;
    private readonly List<Grip> grips = [];
    private Vector2? mouse;

    internal Pointers(Scene scene) => this.scene = scene;

    /// <summary>The control under the mouse.</summary>
    public Control? Hovered { get; private set; }

    public void Down(long pointer, Vector2 point)
    {
        Cancel(pointer);
        scene.Settle();
        Track(pointer, point);
        var hit = scene.HitTest(point);
        if (hit != scene.Keyboard.Editing)
            scene.Keyboard.EndEditing();
        if ((hit is Control { Interactable: true } pressed ? pressed : hit?.Enclosing<ScrollView>()) is { } control)
            Take(pointer, control, point);
    }

    public void Move(long pointer, Vector2 point)
    {
        Track(pointer, point);
        if (Find(pointer) is not { } grip)
            return;
        if (!grip.Control.KeepsDrag && Math.Abs(point.Y - grip.Start.Y) > DragThreshold
            && grip.Control.Enclosing<ScrollView>() is { CanScroll: true } list)
        {
            Cancel(pointer);
            Take(pointer, list, point);
        }
        else
        {
            scene.Ui.Run(() => grip.Control.OnDrag(point));
        }
    }

    public void Up(long pointer, Vector2 point)
    {
        scene.Settle();
        Track(pointer, point);
        if (Find(pointer) is { } grip)
            Release(grip, clicked: scene.HitTest(point) == grip.Control);
    }

    /// <summary>Lets go without a click.</summary>
    public void Cancel(long pointer)
    {
        if (Find(pointer) is { } grip)
            Release(grip, clicked: false);
    }

    /// <summary>Goes to the control under the point, or to the nearest of its parents that takes it.</summary>
    /// <param name="notches">Positive when turned away from the user.</param>
    public void Wheel(Vector2 point, float notches)
    {
        for (var node = scene.HitTest(point); node is not null; node = node.Parent)
        {
            if (node is Control { Interactable: true } control && control.OnWheel(notches))
                return;
        }
    }

    public void MouseLeft() => (mouse, Hovered) = (null, null);

    /// <remarks>Asked by every control that is drawn, in every frame, so without a closure.</remarks>
    internal bool Holds(Control control)
    {
        foreach (var grip in grips)
        {
            if (grip.Control == control)
                return true;
        }
        return false;
    }

    internal void CancelAll()
    {
        while (grips.Count > 0)
            Release(grips[^1], clicked: false);
    }

    internal void DropUnreachable()
    {
        Hovered = mouse is { } point ? scene.HitTest(point) as Control : null;
        while (grips.Find(grip => !grip.Control.CanStayHeld) is { } lost)
            Release(lost, clicked: false);
    }

    private Grip? Find(long pointer) => grips.Find(grip => grip.Pointer == pointer);

    private void Track(long pointer, Vector2 point)
    {
        if (pointer == Mouse)
            mouse = point;
    }

    private void Take(long pointer, Control control, Vector2 point)
    {
        // A second finger cannot take a stick from the first, but a finger resting on STOP must not block another.
        if (control.KeepsDrag && Holds(control))
            return;
        grips.Add(new(pointer, control, point));
        scene.Ui.Run(() => control.OnPress(point));
    }

    private void Release(Grip grip, bool clicked)
    {
        grips.Remove(grip);
        scene.Ui.Run(() => grip.Control.OnRelease(clicked));
    }

    private sealed record Grip(long Pointer, Control Control, Vector2 Start);
}
