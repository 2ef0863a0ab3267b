using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The link's lamp, and the robot's name, speed and load.</summary>
public sealed class StatusChip : Row
{
    public readonly Label robotName = new("--") { Font = Theme.Strong, MinWidth = 170, MaxWidth = 250, OneLine = true };
    public readonly Label rtspeedText = new("0.0m/s") { MinWidth = 110, Align = TextAlign.Right };
    public readonly Label loadWeightText = new("0.0KG") { MinWidth = 110, Align = TextAlign.Right, Color = Theme.DimText };

    private readonly Panel lamp = new() { Width = 16, Height = 16 };

    public StatusChip() : base(gap: 14)
    {
        (Height, Style, Padding) = (Buttons.IconSize, Theme.Chip, new(28, 0));
        Add(lamp, robotName, rtspeedText, loadWeightText);
    }

    /// <summary>Without a link the speed and the load are the last ones reported, and drawn faint.</summary>
    public void ShowLink(bool isUp)
    {
        lamp.Style = new(isUp ? Theme.Good : Theme.Warning, Radius: Theme.Round);
        rtspeedText.Color = isUp ? Theme.Text : Theme.Faint;
        loadWeightText.Color = isUp ? Theme.DimText : Theme.Faint;
    }
}

public sealed class BatteryChip : Row
{
    public const float FullWidth = 54;

    /// <summary>Its width is the fill.</summary>
    public readonly Image powerCellImage =
        new("cell-100") { Anchor = Anchors.Left, Position = new(5, 0), Width = 0, Height = 22, Stretch = true };
    public readonly Label powerText = new("--") { MinWidth = 40, Align = TextAlign.Right };

    public BatteryChip() : base(gap: 12)
    {
        (Height, Style, Padding) = (Buttons.IconSize, Theme.Chip, new(22, 0));
        Add(new Node { new Image("cell"), powerCellImage }, powerText);
    }

    /// <summary>A level that is not current is the last one reported, drawn faint.</summary>
    public void ShowCurrent(bool isCurrent)
    {
        powerText.Color = isCurrent ? Theme.Text : Theme.Faint;
        powerCellImage.Tint = isCurrent ? Color.White : Theme.Faint;
    }
}

/// <summary>STOP, and RESET while the robot is stopped. It acts as soon as it is touched.</summary>
public sealed class StopButton : Button
{
    public const float Diameter = 172;

    public readonly Image picture = new("urgency", Diameter);

    public StopButton() : base(new Label { Font = new(36, FontWeight.Bold) })
    {
        (Name, Width, Height, Layer, ActsOnPress) = ("urgencyButton", Diameter, Diameter, Layers.Stop, true);
        Add(picture);
        Show(emergency: false);
    }

    public bool OffersReset { get; private set; }

    public void Show(bool emergency)
    {
        OffersReset = emergency;
        (picture.Sprite, Label.Text) = emergency ? ("reset", "RESET") : ("urgency", "STOP");
        Label.Position = new(0, emergency ? -16 : 0);
        Look = new(new(emergency ? Theme.Warning : Theme.Stop, Radius: Theme.Round), emergency ? Theme.Ground : Theme.Text);
    }
}

/// <summary>The robot's latest error, until it is closed.</summary>
public sealed class RobotErrorNotice : Row
{
    public readonly Label lastRobotErrorText = new() { Wrap = true, MaxLines = 3, MaxWidth = 880 };
    public readonly Button killRobotErrorToast =
        new(icon: "close", iconSize: 32) { Look = ButtonLook.Bare, Width = 64, Height = 64 };

    public RobotErrorNotice() : base(gap: 16, "lastRobotError")
    {
        (Style, Padding, Layer, Shown) = (new(Theme.Line, Theme.Fault, Radius: 40), new(36, 12, 12, 12), Layers.Notice, false);
        Add(new Image("icon_error_white", Notice.IconSize) { Tint = Theme.Fault }, lastRobotErrorText, killRobotErrorToast);
    }
}
