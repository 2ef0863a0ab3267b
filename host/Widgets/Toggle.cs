namespace Pralix.Host;

/// <summary>An on/off switch that shows what it is told. A click does not move it: the robot's answer does.</summary>
public class SwitchButton : Button
{
    public SwitchButton() : base(icon: "switch_off")
    {
        (Width, Height, Icon.Width, Icon.Height) = (120, 76, 96, 52);
        Look = ButtonLook.Bare with { Box = new(default, Radius: Theme.Round) };
    }

    public bool IsOn
    {
        get => Icon.Sprite == "switch_on";
        set => Icon.Sprite = value ? "switch_on" : "switch_off";
    }

    protected override Color IconTint(Color ink) => Color.White.Faded(Interactable ? 1 : 0.4f);
}

/// <summary>A switch that a click turns over.</summary>
public sealed class Toggle : SwitchButton
{
    /// <summary>Raised by a click, not by setting <see cref="SwitchButton.IsOn"/>.</summary>
    public event Action<bool>? ValueChanged;

    protected override void OnClick()
    {
        IsOn = !IsOn;
        ValueChanged?.Invoke(IsOn);
        base.OnClick();
    }
}
