using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A picture of what the controls do, and the app's version.</summary>
public sealed class MenuView : Page
{
    public readonly Label versionText = new() { Color = Theme.DimText };

    /// <param name="picture">The names of the picture's two versions.</param>
    public MenuView(string name, Phrase picture) : base(new("操作说明", "Controls"), name)
    {
        actions.Add(versionText);
        body.Add(new Image { Versions = picture }.Filling());
        Add(LicenseNote());
    }
}
