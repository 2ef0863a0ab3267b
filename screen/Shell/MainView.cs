using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Every panel of the app's one screen.</summary>
public sealed class MainView : Node
{
    public readonly DrivingView driving;
    public readonly MenuView menuPanel = new("menuPanel", new("menu/handle", "menu/handle_english"));
    public readonly MenuView menuJoystickPanel = new("menuJoystickPanel", new("joystickshow", "joystickshow_english"));
    public readonly MenuView skydroidMenuPanel = new("skydroidMenuPanel", new("skydroid_Chinese", "skydroid_english"));

    // Each service screen puts its view into its panel, so the screens open one another without knowing one another.
    public readonly Node KMLabPanel = Slot("KMLabPanel"), versionPanelObject = Slot("versionPanel");
    public readonly Node logPanel = Slot("logPanel"), jointsDataPanel = Slot("jointsDataPanel");
    public readonly Node wifiSettingPanel = Slot("wifiSettingPanel"), ipSetPanel = Slot("ipSetPanel");
    public readonly Node voiceSettingsPanel = Slot("voiceSettingsPanel"), voiceControllPanel = Slot("voiceControllPanel");

    public readonly Notice toastLinkBreaked = new("toastLinkBreaked", Texts.Of("toast_link_breaked"), Theme.Warning);
    public readonly WiFiView wifi = new();
    public readonly UpgradeView upgrade = new();
    public readonly VideoSurface rawImage = new("rawImage") { Background = Theme.Ground };

    /// <summary>Where the exit question goes when the window's close button asks it over another screen.</summary>
    public readonly Node exitQuestionSlot = new Node("exitQuestionSlot").Filling();

    public MainView(ScreenSize screen)
    {
        Width = Height = Length.Fill;
        driving = new(screen);

        // From the bottom up, each in a node of its own so that only this order counts. A lost link shows over every screen.
        // The version screen stays above the Wi-Fi panel, since a package is fetched on another network than the robot's.
        Node[] panels =
        [
            driving, menuPanel, menuJoystickPanel, skydroidMenuPanel,
            KMLabPanel, logPanel, jointsDataPanel, wifiSettingPanel, ipSetPanel,
            voiceSettingsPanel, voiceControllPanel, wifi, versionPanelObject,
            toastLinkBreaked.InCorner(Anchors.Top, inward: new(0, -3)), upgrade, rawImage.Filling(), exitQuestionSlot,
        ];
        foreach (var panel in panels)
            Add(new Node { panel }.Filling());
    }

    public MenuView[] Menus => [menuPanel, menuJoystickPanel, skydroidMenuPanel];

    private static Node Slot(string name) => new Node(name) { Shown = false }.Filling();
}
