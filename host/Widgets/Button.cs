using System.Numerics;

namespace Pralix.Host;

/// <summary>A button at rest; hover, pressed and disabled are derived from it. The ink colours the label and the icon.</summary>
public readonly record struct ButtonLook(BoxStyle Box, Color Ink)
{
    public static readonly ButtonLook Quiet = new(Theme.Chip, Theme.Text);
    public static readonly ButtonLook Primary = new(new(Theme.Accent, Radius: 16), Theme.Ground);

    /// <summary>On a card, where a quiet button would not stand out.</summary>
    public static readonly ButtonLook Sunken = new(Theme.Chip with { Fill = Theme.Ground }, Theme.Text);

    /// <summary>A button whose popup is open.</summary>
    public static readonly ButtonLook Open = new(new(Theme.Text, Radius: 16), Theme.Ground);

    /// <summary>Nothing but its content until the pointer is on it.</summary>
    public static readonly ButtonLook Bare = new(new(default, Radius: 16), Theme.Text);
}

/// <summary>A box with a label, an icon, both, or any children of its own.</summary>
public class Button : Control
{
    public Button(Label? label = null, string icon = "", float iconSize = 38)
    {
        Label = label ?? new() { Shown = false };
        Label.Align = TextAlign.Center;
        Icon = new(icon, iconSize) { Shown = icon != "" };
        Add(new Row(gap: 14) { Icon, Label });
    }

    public Label Label { get; }

    public Image Icon { get; }

    public ButtonLook Look { get; set; } = ButtonLook.Quiet;

    /// <summary>Draws the label and the icon faint, for a figure that is no longer current. It can still be pressed.</summary>
    public bool IsFaint { get; set; }

    /// <summary>Clicks as soon as it is pressed, wherever the pointer goes afterwards.</summary>
    public bool ActsOnPress { get; init; }

    protected internal override void OnPress(Vector2 point)
    {
        if (ActsOnPress)
            OnClick();
    }

    protected internal override void OnRelease(bool clicked) => base.OnRelease(clicked && !ActsOnPress);

    protected override void Draw(ICanvas canvas)
    {
        var (box, ink) = Look;
        var shift = IsPressed ? 0.24f : IsHovered ? 0.1f : 0;
        if (!Interactable)
        {
            box = box.Fill.A == 0 ? box : box with { Fill = Theme.Surface, Border = Theme.Line };
            ink = Theme.Faint;
        }
        else if (shift > 0)
        {
            box = box with { Fill = box.Fill.A == 0 ? ink.Faded(shift * 0.6f) : box.Fill.Toward(ink, shift) };
        }
        Label.Color = IsFaint ? Theme.Faint : ink;
        Icon.Tint = IconTint(IsFaint ? Theme.Faint : ink);
        if (box.Fill.A > 0 || box.Border.A > 0)
            canvas.DrawBox(Bounds, box);
    }

    protected virtual Color IconTint(Color ink) => ink;
}
