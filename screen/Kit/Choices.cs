using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Buttons of equal width side by side, of which at most one is shown as chosen.</summary>
public sealed class Choices : Row
{
    private readonly Button[] buttons;

    public Choices(params Button[] buttons) : base(gap: 8)
    {
        this.buttons = buttons;
        Add(buttons);
    }

    /// <summary>A click does not change this; whoever knows the real state sets it.</summary>
    public Button? Chosen
    {
        get;
        set
        {
            field = value;
            foreach (var button in buttons)
                button.Look = button == value ? ButtonLook.Primary : ButtonLook.Sunken;
        }
    }

    public static Button Choice(Phrase caption) => new(new(caption) { Font = Theme.Strong with { Size = 24 } })
    {
        Look = ButtonLook.Sunken,
        Width = Length.Fill,
        Height = 64,
        MinWidth = 128,
        Padding = new(16, 0),
    };
}
