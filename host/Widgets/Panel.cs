using System.Numerics;

namespace Pralix.Host;

/// <summary>A node with a background. Where it has one, presses do not reach what lies below.</summary>
public class Panel(string name = "") : Node(name)
{
    public BoxStyle Style { get; set; }

    /// <summary>For a notice that floats over controls without taking their presses.</summary>
    public bool LetsPressesThrough { get; init; }

    /// <summary>
    /// Holds its text fields as one form, which Tab and Shift+Tab walk. The fields of a form inside it are that form's.
    /// Fields outside every form belong to the scene's root.
    /// </summary>
    public bool IsForm { get; init; }

    /// <summary>What Enter in one of the form's fields presses, when it is enabled and can be reached.</summary>
    public Control? ConfirmButton { get; set; }

    /// <summary>
    /// What Escape presses while this is the topmost panel that answers it: a dialog's Cancel, never a button that
    /// confirms. Pressed only while it is shown and enabled.
    /// </summary>
    public Control? CancelButton { get; set; }

    /// <summary>For a panel that has no Cancel of its own, such as a popup: what Escape does in its place.</summary>
    public Action? Cancel { get; set; }

    internal bool AnswersEscape => CancelButton is not null || Cancel is not null;

    protected override bool StopsPress(Vector2 point) => Style.Fill.A > 0 && !LetsPressesThrough;

    protected override void Draw(ICanvas canvas)
    {
        if (Style.Fill.A > 0 || Style.Border.A > 0)
            canvas.DrawBox(Bounds, Style);
    }
}

/// <summary>Takes up the room that is left in a row or column.</summary>
public sealed class Spacer : Node
{
    public Spacer() => Width = Height = Length.Fill;
}
