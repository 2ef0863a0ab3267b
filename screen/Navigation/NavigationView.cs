/*
 * Builds the row of local navigation controls and leaves their behaviour to MainScene, which
 * subscribes to the buttons' clicks, writes the way point count and shows or hides the parts as
 * the service's state changes.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The buttons with which a route is recorded and replayed; shown while local navigation is switched on.</summary>
public sealed class NavigationView : Row
{
    public readonly Button startMappingButton = Control(new("开始建图", "Start Mapping"), "route");
    public readonly Button addLNPointButton = Control(new("添加点位", "Add Point"), "way_point");
    public readonly Button startLNButton = Control(new("开始回放", "Replay"), "replay");
    public readonly Button clearLNButton = Control(new("清空", "Clear"), "clear_points");
    public readonly Button checkPhotoButton = Control(new("图片", "Pictures"), "pictures");
    public readonly Label wayPointText =
        new("0") { Font = Theme.Large, Color = Theme.Accent, MinWidth = 60, Align = TextAlign.Center };
    /// <summary>
    /// Takes turns with startMappingButton: MainScene shows that button in Idle and this row in
    /// Mapping, and leaves both as they are in Navitating.
    /// </summary>
    public readonly Row StartLNBg = new(gap: 10, "StartLNBg") { Shown = false };

    public NavigationView() : base(gap: 10, "localNavigationBgImage")
    {
        (Style, Padding, Shown) = (Theme.Card, 12, false);
        // checkPhotoButton stays outside StartLNBg, so the pictures can still be opened while that
        // row is hidden.
        Add(startMappingButton, StartLNBg.With(wayPointText, addLNPointButton, startLNButton, clearLNButton), checkPhotoButton);
    }

    private static Button Control(Phrase caption, string icon) =>
        new(new(caption) { Font = Theme.Strong with { Size = 24 } }, icon, iconSize: 32)
        {
            Look = ButtonLook.Sunken,
            Height = 64,
            Padding = new(20, 0),
        };
}
