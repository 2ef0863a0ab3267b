/*
 * Lays out two cards on a full-size panel: the question with its two buttons, and the progress of
 * the download. It holds no logic of its own; the parts are public so that other code can attach
 * actions, show a card and move the bar.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The offer of a newer app, and its download.</summary>
public sealed class UpgradeView : Panel
{
    public readonly Column upgradeTipPanel = Dialog.Card(), upgradeProgressPanel = Dialog.Card();
    public readonly Button cancelUpgradeButton = Buttons.Sunken(Texts.Of("cancel"));
    public readonly Button upgradeButton = Buttons.Primary(Texts.Of("confirm"));
    public readonly ProgressBar progressImage = new(800);
    public readonly Label progressText = new() { Font = Theme.Title };

    public UpgradeView() : base("UpgradePanel")
    {
        (Width, Height, Style) = (Length.Fill, Length.Fill, new(Theme.Ground));
        // Showing the panel alone, as the splash's hand-over does, brings up neither card; each
        // has to be shown by itself.
        upgradeTipPanel.Shown = upgradeProgressPanel.Shown = false;
        Add(
            upgradeTipPanel.With(
                new Image("download", 120) { Tint = Theme.Accent },
                Dialog.Message(Texts.Of("upgrade_tip")),
                Dialog.Answers(cancelUpgradeButton, upgradeButton)),
            upgradeProgressPanel.With(
                Dialog.Message(new("正在下载新版本...", "Downloading the new version...")),
                progressImage,
                progressText));
        CancelButton = cancelUpgradeButton;
    }
}
