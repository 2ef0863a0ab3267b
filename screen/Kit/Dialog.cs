using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A card in the middle of a shade that takes every other press. Hidden at first.</summary>
public class Dialog : Panel
{
    /// <summary>The card, for the dialog's contents.</summary>
    protected readonly Column card = Card();

    public Dialog(string name) : base(name)
    {
        (Width, Height, Style, Layer, Shown, IsForm) = (Length.Fill, Length.Fill, Theme.Shade, Layers.Dialog, false, true);
        Add(card);
    }

    /// <summary>A dialog's card, also for use without the shade.</summary>
    public static Column Card() => new(gap: 44) { Style = Theme.Card, Padding = 56, MinWidth = 760, MaxWidth = 1200 };

    public static Label Message(Phrase? caption = null) =>
        new() { Caption = caption, Font = Theme.Large, Wrap = true, Align = TextAlign.Center };

    /// <summary>Buttons of equal width along the foot of a card.</summary>
    public static Row Answers(params Button[] buttons)
    {
        foreach (var button in buttons)
            button.Width = Length.Fill;
        return new Row(gap: 24) { Width = Length.Fill }.With(buttons);
    }
}

/// <summary>A message to confirm or cancel.</summary>
public sealed class Question : Dialog
{
    public readonly Label message;
    public readonly Button cancelButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button confirmButton = Buttons.Primary(Texts.Of("confirm"));

    public Question(string name, Phrase? caption = null) : base(name)
    {
        card.Add(message = Message(caption), Answers(cancelButton, confirmButton));
        CancelButton = cancelButton;
    }
}

/// <summary>Whether to unlink and end the app, and what that would cut off.</summary>
public sealed class ExitQuestion : Dialog
{
    public readonly Label message = Message();
    public readonly Label cutOffText = new() { Color = Theme.Warning, Wrap = true, Align = TextAlign.Center, Shown = false };
    public readonly Button cancelButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button confirmButton = Buttons.Primary(Texts.Of("confirm"));

    public ExitQuestion(string name) : base(name)
    {
        Layer = Layers.ExitQuestion;
        card.Add(message, cutOffText, Answers(cancelButton, confirmButton));
        CancelButton = cancelButton;
    }
}
