using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The driving panel.</summary>
public sealed class DrivingView : Panel
{
    public readonly Control robotBgImage = new("robotBgImage") { Layer = Layers.Backdrop };
    public readonly Button returnButton = Buttons.Icon("back");
    public readonly Button extraOperationButton = Buttons.Icon("star"), kmLabButton = Buttons.Icon("lab");
    public readonly Button versionInfoButton = Buttons.Icon("upgrade"), operaInfoButton = Buttons.Icon("menu");
    public readonly Question returnPanel = new("returnPanel");

    public readonly Page MXextraOperationPanel = new(Texts.Of("more_operations"), "MXextraOperationPanel");
    public readonly Page NVextraOperationPanel = new(Texts.Of("more_operations"), "NVextraOperationPanel");

    public DrivingView(ScreenSize screen) : base("mainPanel")
    {
        (Width, Height, Style) = (Length.Fill, Length.Fill, new(Theme.Ground));
        Add(
            robotBgImage.Filling().With(new Image(AdaptiveScreen.Backdrop(screen)) { Height = screen.Height }),
            new Row(gap: 14) { returnButton }.InCorner(Anchors.TopLeft),
            new Row(gap: 10) { extraOperationButton, kmLabButton, versionInfoButton, operaInfoButton }.InCorner(Anchors.TopRight),
            MXextraOperationPanel,
            NVextraOperationPanel,
            returnPanel);
    }
}
