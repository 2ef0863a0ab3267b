/*
 * Builds the cards that open from the driving panel: postures, speed limit, body height and robot
 * information. Each card lays out its controls in its constructor and starts hidden through the
 * shared base. The cards send nothing to the robot themselves; MainScene attaches the click
 * handlers to their public controls and writes the reported state back, for instance through Mark.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A card that one of the driving panel's buttons opens.</summary>
public class Popup : Column
{
    /// <summary>
    /// These are defaults; a derived constructor runs afterwards and may replace the padding, as
    /// all four cards here do.
    /// </summary>
    public Popup(string name, float gap = 8) : base(gap, name) =>
        (Style, Layer, Padding, Shown) = (Theme.Card, Layers.Popup, 24, false);
}

/// <summary>The motion scenes. The lab shows the last three.</summary>
public sealed class PosturePopup : Popup
{
    public readonly Button walkButton = Item("walk", "walk"), downButton = Item("lie_down", "lie_down");
    public readonly Button stairsButton = Item("stair", "stair"), stoneButton = Item("stone", "stone");
    public readonly Button RlwalkButton = Item("Rlwalk", "learned");
    /// <summary>
    /// Hidden from the start, yet still in the list, so it is bound and marked like the others.
    /// </summary>
    public readonly Button perceptualStairModeButton = Item("perceptual_stair", "perceptual_stair", shown: false);
    public readonly Button snowModeButton = Item("snow", "snow", shown: false);
    public readonly Button extremeSnowModeButton = Item("extremeSnow", "extreme_snow", shown: false);
    public readonly ScrollView poseScrowView;

    /// <summary>
    /// Holds the buttons directly, because Mark looks for them among this column's own items.
    /// </summary>
    private readonly Column list = new(gap: 8) { Padding = new(20, 0) };

    public PosturePopup() : base("postureBgImage")
    {
        Padding = new(0, 20);
        list.Add(walkButton, downButton, stairsButton, stoneButton, RlwalkButton);
        list.Add(perceptualStairModeButton, snowModeButton, extremeSnowModeButton);
        // The limit equals the height of all eight buttons: 8 × 72 plus 7 gaps of 8 makes 632. A
        // further button or a larger gap would exceed it and need scrolling.
        Add(poseScrowView = new(list) { MaxHeight = 632 });
    }

    /// <summary>Marks the button that is named as the robot's scene is.</summary>
    public void Mark(string scene)
    {
        // Compares displayed texts, not keys, so the caller must pass the text in the current
        // language. A scene that has no button here, such as charging, leaves every button sunken.
        foreach (var button in list.OfType<Button>())
            button.Look = button.Label.Text == scene ? ButtonLook.Primary : ButtonLook.Sunken;
    }

    /// <summary>
    /// Static because the field initializers call it before the constructor body runs. The key
    /// picks the text and the icon names the picture, and the two may differ, as for Rlwalk.
    /// </summary>
    private static Button Item(string key, string icon, bool shown = true)
    {
        var button = Buttons.Sunken(Texts.Of(key), $"scene/{icon}");
        (button.Width, button.Height, button.Padding, button.Shown) = (340, 72, new(24, 0), shown);
        // Relies on Buttons.Sunken having given the button at least one child.
        button.Children[0].Anchor = Anchors.Left;
        return button;
    }
}

public sealed class SpeedPopup : Popup
{
    /// <summary>
    /// The slider's length. The title, the value row and the presets are 14 wider, 414 in all, so
    /// they must change together with it.
    /// </summary>
    public const float Track = 400;

    public readonly Label speedText = new() { Font = Theme.Strong };
    public readonly Slider speedInteractableImage = new(Track) { Name = "speedInteractableImage" };
    public readonly Button leftButtonSpeedLow = Choices.Choice(Texts.Of("speed_level_low"));
    public readonly Button middleButtonSpeedMiddle = Choices.Choice(Texts.Of("speed_level_middle"));
    public readonly Button rightButtonSpeedHigh = Choices.Choice(Texts.Of("speed_level_high"));
    /// <summary>
    /// Assigned in the constructor, since a field initializer cannot refer to the three buttons.
    /// </summary>
    public readonly Choices presets;

    public SpeedPopup() : base("speedBgImage", gap: 0)
    {
        Padding = new(8, 22, 8, 28);
        presets = new(leftButtonSpeedLow, middleButtonSpeedMiddle, rightButtonSpeedHigh) { Width = Track + 14, Height = 72 };
        Add(
            new Label(Texts.Of("speed_limit")) { Color = Theme.DimText, Width = Track + 14 },
            new Node { Width = Track + 14, Height = 48, Padding = new(0, 12, 0, 0) }.With(speedText),
            speedInteractableImage,
            presets);
    }

    /// <summary>The value rides along above the knob, without leaving the card at either end.</summary>
    public void Show(float fraction, string value)
    {
        (speedInteractableImage.Value, speedText.Text) = (fraction, value);
        // Expects a fraction from 0 to 1: 0 puts the text at the left end of its row, 0.5 in the
        // middle and 1 at the right end.
        speedText.Anchor = new(fraction, 0.5f);
    }
}

/// <summary>
/// Unlike the speed card, this one keeps its value text in a fixed place between the title and the
/// upright slider, so it needs no method to move it.
/// </summary>
public sealed class HeightPopup : Popup
{
    public readonly Label heightText = new() { Font = Theme.Strong };
    public readonly Slider heightInteractableImage = new(400, vertical: true) { Name = "heightInteractableImage" };

    public HeightPopup() : base("heightBgImage", gap: 4)
    {
        (MinWidth, Padding) = (220, new(24, 22, 24, 12));
        Add(new Label(Texts.Of("body_height")) { Color = Theme.DimText }, heightText, heightInteractableImage);
    }
}

public sealed class InfoPopup : Popup
{
    /// <summary>
    /// Reads "--" until a version is written to it; the maximum width limits how far a long one can
    /// spread in its row.
    /// </summary>
    public readonly Label robotVersion = new("--") { Font = Theme.Strong, MaxWidth = 300, Padding = new(12, 0) };
    /// <summary>
    /// MainScene sets the obstacle switch from each status reply, so it shows what the robot
    /// reports and not merely what was pressed.
    /// </summary>
    public readonly SwitchButton stopBarrierButton = new(), localNavigationSwitchButton = new();
    public readonly Button leftButtonStopBarrier = Choices.Choice(new("停障", "Stop"));
    public readonly Button rightButtonAroundBarrier = Choices.Choice(new("绕障", "Go Around"));

    public InfoPopup() : base("infoBgImage", gap: 0)
    {
        (Width, Padding) = (560, new(32, 12, 20, 12));
        Add(Item(Texts.Of("robot_version"), robotVersion), Item(Texts.Of("obstacle_mode"), stopBarrierButton));
        // The robot has no command for this choice, and a control that did nothing would mislead.
        Add(new Choices(leftButtonStopBarrier, rightButtonAroundBarrier) { Shown = false });
        // Added after the hidden choice to keep the rows in their order, since the column lays out
        // its items as they are added.
        Add(Item(Texts.Of("new_route"), localNavigationSwitchButton));
    }

    /// <summary>A row for this popup, with its title at the left.</summary>
    public static Row Item(Phrase title, Node control) =>
        new Row(gap: 16) { Width = Length.Fill, Height = 84 }.With(new Label(title) { Width = Length.Fill }, control);
}
