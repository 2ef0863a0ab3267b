using System.Globalization;
using System.Numerics;

namespace Pralix.Host;

/// <summary>One line of text to edit.</summary>
public sealed class TextField : Control
{
    private const int MaxLength = 2000;

    private string text = "", composition = "";
    private int caret, selectionStart;
    private float scrolled;

    public TextField() => (Width, Height, Padding) = (480, 76, new(24, 0));

    /// <summary>By Enter, Escape, Tab, a press elsewhere, or the field being hidden.</summary>
    public event Action<string>? EditEnded;

    /// <summary>Raised by an edit, not by setting <see cref="Text"/>.</summary>
    public event Action<string>? Changed;

    public string Text
    {
        get => text;
        set
        {
            if (text != value)
                (text, caret, selectionStart) = (value, value.Length, value.Length);
        }
    }

    /// <summary>Shown dimly while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Shows dots, and gives nothing to the clipboard.</summary>
    public bool Masked { get; init; }

    /// <summary>Outlines the field as holding something that was refused.</summary>
    public bool IsInvalid { get; set; }

    /// <summary>
    /// When set, gives what is shown in place of the text: as many characters, with a secret among them hidden.
    /// </summary>
    public Func<string, string>? Disguise { get; init; }

    public bool IsEditing => Scene?.Keyboard.Editing == this;

    protected internal override bool KeepsDrag => IsEditing;

    private static Font Font => Theme.Body;

    private Range Selection => Math.Min(caret, selectionStart)..Math.Max(caret, selectionStart);

    /// <summary>What stands in the field, the input method's unfinished text included.</summary>
    private string Display
    {
        get
        {
            var whole = text.Insert(caret, composition);
            return Masked ? new('•', whole.Length) : Disguise?.Invoke(whole) ?? whole;
        }
    }

    protected internal override void OnPress(Vector2 point)
    {
        Scene!.Keyboard.BeginEditing(this);
        selectionStart = caret = IndexAt(point);
    }

    protected internal override void OnDrag(Vector2 point) => caret = IndexAt(point);

    /// <summary>Begins editing with the whole text selected, as when it is reached by Tab.</summary>
    internal void TakeKeyboard()
    {
        Scene!.Keyboard.BeginEditing(this);
        (composition, selectionStart, caret) = ("", 0, text.Length);
    }

    internal void Insert(string typed)
    {
        var (start, length) = Selection.GetOffsetAndLength(text.Length);
        typed = string.Concat(typed.Where(c => !char.IsControl(c)));
        composition = "";
        if (text.Length - length + typed.Length > MaxLength || (length == 0 && typed == ""))
            return;
        text = text.Remove(start, length).Insert(start, typed);
        selectionStart = caret = start + typed.Length;
        Changed?.Invoke(text);
    }

    internal void Compose(string unfinished) => composition = unfinished;

    internal void Run(EditCommand command, bool extendSelection)
    {
        // While the input method composes, the keys are its own.
        if (composition != "")
            return;
        var selected = caret != selectionStart;
        var keyboard = Scene!.Keyboard;
        switch (command)
        {
            case EditCommand.Left:
                MoveTo(selected && !extendSelection ? Selection.Start.Value : Previous());
                break;
            case EditCommand.Right:
                MoveTo(selected && !extendSelection ? Selection.End.Value : Next());
                break;
            case EditCommand.Home or EditCommand.End:
                MoveTo(command == EditCommand.Home ? 0 : text.Length);
                break;
            case EditCommand.Backspace or EditCommand.Delete:
                caret = selected ? caret : command == EditCommand.Backspace ? Previous() : Next();
                Insert("");
                break;
            case EditCommand.SelectAll:
                (selectionStart, caret) = (0, text.Length);
                break;
            case EditCommand.Copy or EditCommand.Cut when selected && Display == text:
                keyboard.System.Clipboard = text[Selection];
                if (command == EditCommand.Cut)
                    Insert("");
                break;
            case EditCommand.Paste:
                Insert(keyboard.System.Clipboard);
                break;
            case EditCommand.Finish:
                keyboard.EndEditing();
                break;
            case EditCommand.Confirm:
                keyboard.Confirm();
                break;
            case EditCommand.Next or EditCommand.Previous:
                keyboard.MoveEditing(command == EditCommand.Next ? 1 : -1);
                break;
        }

        void MoveTo(int index) => (caret, selectionStart) = (index, extendSelection ? selectionStart : index);
    }

    internal void OnEditingEnded()
    {
        (composition, selectionStart, scrolled) = ("", caret, 0);
        EditEnded?.Invoke(text);
    }

    protected override void Draw(ICanvas canvas)
    {
        var border = IsInvalid ? Theme.Fault : IsEditing ? Theme.Accent : IsHovered ? Theme.DimText : Theme.Line;
        canvas.DrawBox(Bounds, ButtonLook.Sunken.Box with { Border = border });
        canvas.PushClip(ContentArea.Inset(new(-2, 0)));
        try
        {
            DrawContent(canvas);
        }
        finally
        {
            canvas.PopClip();
        }
    }

    private void DrawContent(ICanvas canvas)
    {
        var (area, shown) = (ContentArea, Display);
        if (IsEditing)
        {
            var (caretX, end) = (XOf(caret + composition.Length), XOf(shown.Length));
            scrolled = Math.Clamp(Math.Min(scrolled, Math.Max(0, end - area.Width)), Math.Max(0, caretX - area.Width), caretX);
            if (composition != "")
                canvas.DrawBox(Span(XOf(caret), caretX) with { Height = 2 }, new(Theme.Text));
            else if (caret != selectionStart)
                canvas.DrawBox(Span(XOf(Selection.Start.Value), XOf(Selection.End.Value)), new(Theme.Accent.Faded(0.4f)));
            if (Scene!.Clock.Now.Milliseconds < 650)
                canvas.DrawBox(Span(caretX - 1, caretX + 1), new(Theme.Accent));
        }
        var ink = shown == "" || !Interactable ? Theme.DimText.Faded(0.7f) : Theme.Text;
        if ((shown == "" ? Placeholder : shown) is not "" and var line)
            canvas.DrawText(line, new(area.X - scrolled, area.Center.Y), Font, ink);

        float XOf(int index) => Metrics.TextWidth(shown.AsSpan(0, index), Font);

        Rect Span(float from, float to) =>
            new(area.X + from - scrolled, area.Center.Y - Font.LineHeight / 2, to - from, Font.LineHeight);
    }

    private int Previous() => StringInfo.ParseCombiningCharacters(text).LastOrDefault(index => index < caret);

    private int Next() => caret + StringInfo.GetNextTextElementLength(text, caret);

    private int IndexAt(Vector2 point)
    {
        composition = "";
        var (shown, x) = (Display, point.X - ContentArea.X + scrolled);
        return StringInfo.ParseCombiningCharacters(text).Append(text.Length)
            .MinBy(index => Math.Abs(Metrics.TextWidth(shown.AsSpan(0, index), Font) - x));
    }
}
