using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Says what the robot is busy with, and keeps every control but STOP from being pressed meanwhile.</summary>
public sealed class WaitingOverlay : Panel
{
    public readonly Spinner spinner = new();

    private static readonly Phrase LiftHint =
        new("点击任意处或按 Esc 收起，机器人仍会继续。", "Click anywhere or press Escape to close this; the robot goes on.");

    /// <summary>Where a press anywhere but on STOP, or Escape, lifts the shade; null where nothing may lift it.</summary>
    public readonly Control? lift;

    public WaitingOverlay(string name, Phrase text, bool liftable = false) : base(name)
    {
        (Width, Height, Style, Layer, Shown) = (Length.Fill, Length.Fill, new(Color.Black.Faded(0.4f)), Layers.Dialog, false);
        var card = new Row(gap: 28) { Style = Theme.Card, Padding = new(56, 40), Position = new(0, 130) };
        var texts = new Column(gap: 8) { new Label(text) { Font = Theme.Large, Anchor = Anchors.Left } };
        Add(card.With(spinner, texts));
        if (!liftable)
            return;
        texts.Add(new Label(LiftHint) { Color = Theme.DimText, Anchor = Anchors.Left });
        Add(CancelButton = lift = new Control("lift").Filling());
    }
}

/// <summary>The docking dialog. It has no shade, since the operator steers the robot to the pile while it is up.</summary>
public sealed class DockingCard : Column
{
    public readonly Spinner chargeLoadingBg = new() { Shown = false };
    public readonly Label tipChargeText = Dialog.Message(Texts.Of("confirm_charge_hint"));
    public readonly Button canelAutoChargeButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button confirmAutoChargeButton = Buttons.Primary(Texts.Of("confirm"));

    public DockingCard() : base(gap: 32, "autoChargeBgImage")
    {
        (Width, Style, Padding, Layer, Shown) = (920, Theme.Card, 40, Layers.Popup - 1, false);
        Add(
            new Row(gap: 24) { MinHeight = 88 }.With(chargeLoadingBg, tipChargeText),
            Dialog.Answers(canelAutoChargeButton, confirmAutoChargeButton));
        CancelButton = canelAutoChargeButton;
    }
}

/// <summary>A picture that explains a fault, over the darkened panel. A press anywhere but on STOP dismisses it.</summary>
public sealed class ExceptionHint : Panel
{
    public readonly Control exceptionHintBtn = new Control("exceptionHintBtn").Filling();
    public readonly Image exceptionHintImage;

    public ExceptionHint(string picture) : base("exceptionHintBGPanel")
    {
        (Width, Height, Style, Layer) = (Length.Fill, Length.Fill, new(Color.Black.Faded(0.8f)), Layers.Overlay);
        exceptionHintImage = new(picture) { Name = "exceptionHintImage", Pivot = Anchors.Top, Position = new(0, 360) };
        Add(exceptionHintBtn, exceptionHintImage);
        CancelButton = exceptionHintBtn;
    }
}
