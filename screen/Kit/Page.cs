using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A whole screen with a return button and a title at its top left, and room for buttons at its top right.</summary>
public class Page : Panel
{
    public readonly Button returnButton = Buttons.Icon("back");
    public readonly Label titleText;

    protected readonly Row actions = new(gap: 16) { MinHeight = Buttons.IconSize };

    /// <summary>The list area, for the page's contents.</summary>
    protected readonly Node body = AdaptiveScreen.ListArea();

    public Page(Phrase title, string name = "") : base(name)
    {
        (Width, Height, Style, Layer, IsForm) = (Length.Fill, Length.Fill, new(Theme.Ground), Layers.Page, true);
        titleText = new(title) { Font = Theme.Title };
        Add(body, new Row(gap: 24) { returnButton, titleText }.InCorner(Anchors.TopLeft), actions.InCorner(Anchors.TopRight));
    }

    /// <summary>The line about the licence, for the foot of a page.</summary>
    protected static Label LicenseNote() =>
        new Label(Texts.Of("user_license_agreement")) { Font = Theme.Small, Color = Theme.DimText }.InCorner(Anchors.Bottom);
}
