/*
 * Lays out the version page and exposes its controls as fields; it reads no state and handles no
 * click, which is left to versionPanel. The overview with both upgrade cards and the progress card
 * share the body, while the finish dialog stands beside it. Indicators start in the fault colour
 * and tooltips start hidden, until a connection check sets them.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed class VersionView : Page
{
    public readonly Label rcVersionText = new() { Color = Theme.DimText };
    public readonly Label robotVersionText = new() { Font = Theme.Large, MaxWidth = 700, Padding = new(0, 0, 16, 0) };
    public readonly Button systemA_Switch = Choices.Choice(new("系统 A", "System A"));
    public readonly Button systemB_Switch = Choices.Choice(new("系统 B", "System B"));
    public readonly Choices systems;

    public readonly Label networkStatusText = new() { Width = Length.Fill };
    /// <summary>
    /// Starting in the fault colour agrees with versionPanel, which takes the server and the robot
    /// as unreachable until its first check has finished.
    /// </summary>
    public readonly Panel cloudConnectionIndicator = Indicator(), robotConnectionIndicator = Indicator();

    public readonly Button NetUpdateButton = Buttons.Primary(new("在线升级", "Online Upgrade"), "download");
    public readonly Button LocalUpdateButton = Buttons.Sunken(new("本地升级", "Local Upgrade"), "upgrade");
    public readonly Label netUpdateTooltip = Tooltip(), localUpdateTooltip = Tooltip();

    public readonly UpgradeProgressView updateProgressPanel = new();
    public readonly UpgradeFinishView finishPanelObject = new();

    public VersionView() : base(new("版本与升级", "Version and Upgrade"))
    {
        systems = new(systemA_Switch, systemB_Switch) { Width = 380 };
        actions.Add(rcVersionText);
        var overview = new Column(gap: 32).Filling().With(
            new ListCard(
                ListCard.Item(Texts.Of("robot_version"), robotVersionText, systems),
                new Row(gap: 44) { Width = Length.Fill, Height = ListCard.RowHeight, Padding = new(ListCard.Inset, 0) }.With(
                    networkStatusText,
                    Peer(cloudConnectionIndicator, new("云服务器", "Update server")),
                    Peer(robotConnectionIndicator, new("机器人", "Robot")))),
            new Row(gap: 32).Filling().With(
                Way(NetUpdateButton, netUpdateTooltip, "versionPanel/server", new(
                    "从云服务器下载所选系统的升级包，\n然后发送给机器人。",
                    "Downloads the chosen system's package from the update server and sends it to the robot.")),
                Way(LocalUpdateButton, localUpdateTooltip, "versionPanel/stored", new(
                    "将之前已下载的升级包发送给机器人，\n无需连接云服务器。",
                    "Sends the package that was downloaded earlier. The update server is not needed."))));

        // The progress leaves the return button free: the way back to STOP stays open during a long upload.
        body.Add(overview, updateProgressPanel);
        // The dialog lies outside the progress card, so it stays when the flow hides that card
        // shortly after a successful upload.
        Add(LicenseNote(), finishPanelObject);
    }

    /// <summary>
    /// Only the starting look: versionPanel later replaces the fill through a copy of this style,
    /// so the round shape set here lasts.
    /// </summary>
    private static Panel Indicator() => new() { Width = 22, Height = 22, Style = new(Theme.Fault, Radius: Theme.Round) };

    private static Row Peer(Panel indicator, Phrase name) => new(gap: 14) { indicator, new Label(name) };

    // A server's answer can make it long.
    private static Label Tooltip() => new()
    {
        Name = "Tooltip",
        Font = Theme.Small,
        Color = Theme.Warning,
        Shown = false,
        Wrap = true,
        Align = TextAlign.Center,
    };

    /// <summary>
    /// One card for one way to upgrade. The spacer takes the free height, which keeps tooltip and
    /// button at the bottom however long the explanation is. The tooltip stands right above the
    /// button it explains.
    /// </summary>
    private static Column Way(Button button, Label tooltip, string icon, Phrase explanation)
    {
        button.Width = Length.Fill;
        return new Column(gap: 16) { Style = Theme.Card, Padding = ListCard.Inset }.Filling().With(
            new Image(icon, 88) { Tint = Theme.Accent },
            new Label(explanation) { Color = Theme.DimText, Wrap = true, Align = TextAlign.Center },
            new Spacer(),
            tooltip,
            button);
    }
}

/// <summary>Claims no more than the app knows: the robot has the files.</summary>
public sealed class UpgradeFinishView : Dialog
{
    public readonly Button finishConfirmButton = Buttons.Primary(Texts.Of("confirm"));

    /// <summary>
    /// UploadAsync shows it after the client has reported both files as sent and no failure was
    /// heard meanwhile. The text stops short of saying that the upgrade is finished.
    /// </summary>
    public UpgradeFinishView() : base("finishPanel") => card.Add(
        new Image("versionPanel/upload_successful", 120),
        Message(new("机器人已收到升级文件。", "The robot has received the upgrade files.")),
        new Label(new Phrase("机器人处理文件期间，请勿关闭其电源。", "Keep it switched on while it processes them.")) { Color = Theme.DimText },
        Answers(finishConfirmButton));
}
