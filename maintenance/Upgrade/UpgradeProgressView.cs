/*
 * Shows an upgrade's two transfers side by side in a card that stays hidden until a flow shows it.
 * Callers drive each half through Show, which sets the fill and picture and leaves text and colour
 * to Say. Say alone does not touch the fill, so a caller that wants an empty ring after a failure
 * must reset it.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>A ring for the download and one for the upload.</summary>
public sealed class UpgradeProgressView : Column
{
    public readonly Label updateProgressPanelTitle = new() { Font = Theme.Title, Anchor = Anchors.Left };
    public readonly Label packageText = new() { Color = Theme.DimText };
    public readonly TransferView download = new(new("下载", "Download")), upload = new(new("发送给机器人", "Upload to robot"));

    public UpgradeProgressView() : base(gap: 8, "updateProgressPanel")
    {
        (Width, Height, Style, Padding, Shown) = (Length.Fill, Length.Fill, Theme.Card, ListCard.Inset, false);
        Add(
            updateProgressPanelTitle,
            new Spacer(),
            new Row(gap: 40, "netUpdateProgressObject") { Width = Length.Fill }.With(download, upload),
            new Spacer(),
            packageText);
    }
}

public sealed class TransferView : Column
{
    public readonly ProgressRing ring = new();
    public readonly Image centre = new("", 130);
    public readonly Label valueText = new() { Wrap = true, MaxLines = 3, Align = TextAlign.Center, Anchor = Anchors.Top };

    public TransferView(Phrase caption) : base(gap: 24)
    {
        Width = Length.Fill;
        Add(ring.With(centre), new Label(caption) { Font = Theme.Large }, new Node { Height = 110 }.With(valueText));
    }

    /// <summary>
    /// Null keeps the present picture. The text colour is reset too, which also clears a fault
    /// colour from an earlier run.
    /// </summary>
    public void Show(float fill, string text, string? sprite = null)
    {
        (ring.Fill, centre.Sprite) = (fill, sprite ?? centre.Sprite);
        Say(text, Theme.Text);
    }

    /// <summary>
    /// Only the fault colour reaches the ring.
    /// </summary>
    public void Say(string text, Color color) =>
        (valueText.Text, valueText.Color, ring.Color) = (text, color, color == Theme.Fault ? Theme.Fault : Theme.Accent);
}
