/*
 * Builds buttons in the app's shared measures: the captioned kinds wrap their phrase in a label
 * and pass it to Of, while Icon makes a square without a caption.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The app's usual buttons.</summary>
public static class Buttons
{
    public const float Height = 80, IconSize = 74;

    public static Button Primary(Phrase caption, string icon = "") => Of(new Label(caption), ButtonLook.Primary, icon);

    public static Button Quiet(Phrase caption, string icon = "") => Of(new Label(caption), ButtonLook.Quiet, icon);

    /// <summary>The quiet button for use on a card.</summary>
    public static Button Sunken(Phrase caption, string icon = "") => Of(new Label(caption), ButtonLook.Sunken, icon);

    public static Button Icon(string icon) => new(icon: icon) { Width = IconSize, Height = IconSize };

    /// <summary>
    /// Replaces the label's font with Theme.Strong, so a font set by the caller does not last.
    /// </summary>
    public static Button Of(Label label, ButtonLook look, string icon = "")
    {
        label.Font = Theme.Strong;
        return new(label, icon) { Look = look, Height = Height, MinWidth = 190, Padding = new(32, 0) };
    }
}
