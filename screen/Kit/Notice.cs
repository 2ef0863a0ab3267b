using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A short message in a pill that floats over the controls and takes no press.</summary>
public sealed class Notice : Panel
{
    public const float IconSize = 40;

    public readonly Label text = new() { Font = Theme.Large, Wrap = true, MaxLines = 6 };

    /// <param name="alarm">The colour of the outline and of a warning sign; none for plain news.</param>
    public Notice(string name, Phrase? caption = null, Color? alarm = null) : base(name)
    {
        (MinHeight, Padding, Layer, LetsPressesThrough) = (80, new(36, 14), Layers.Notice, true);
        // Lighter than a card, on which it would otherwise read as a part of the page.
        Style = new(Theme.Line, alarm ?? Theme.DimText, Radius: 40);
        (text.Caption, text.Align) = (caption, alarm is null ? TextAlign.Center : TextAlign.Left);
        var sign = new Image("icon_error_white", IconSize) { Tint = alarm ?? default, Shown = alarm is not null };
        Add(new Row(gap: 16) { sign, text });
    }
}
