/*
 * Builds a page of large tile buttons, grouped under headings, and a confirmation question. The
 * tiles are public fields and nothing here handles their clicks, so whoever holds the page must
 * attach the handlers.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The gestures, and the faces of a model that has a light strip.</summary>
public sealed class ExtraOperationView : Page
{
    public readonly Button poseHelloButton = Tile("gesture", "hello");
    public readonly Button poseShakeHeadButton = Tile("gesture", "shake_head");
    public readonly Button poseShakeTailButton = Tile("gesture", "shake_tail");
    /// <summary>
    /// Created even when the page is built without faces; they are then just never added to it, so
    /// code that binds them needs no null check.
    /// </summary>
    public readonly Button smileButton = Tile("face", "smile"), cryButton = Tile("face", "cry");
    public readonly Button startStopButton = Tile("face", "on_off"), followButton = Tile("face", "follow");
    public readonly Question poseConfirmPanel = new("poseConfirmPanel", Texts.Of("tip_pose"));

    public ExtraOperationView(string name, bool withFaces) : base(Texts.Of("more_operations"), name)
    {
        var groups = new Column(gap: 56) { Group("pose", poseHelloButton, poseShakeHeadButton, poseShakeTailButton) };
        if (withFaces)
            groups.Add(Group("emoji", smileButton, cryButton, startStopButton, followButton));
        body.Add(groups);
        Add(poseConfirmPanel);
    }

    /// <summary>
    /// The title is a text key, not the caption itself. The fixed row width gives three gestures
    /// and four faces the same overall span.
    /// </summary>
    private static Column Group(string title, params Button[] tiles) => new(gap: 20)
    {
        new Label(Texts.Of(title)) { Font = Theme.Large, Color = Theme.DimText, Anchor = Anchors.Left },
        new Row(gap: 24) { Width = 1280 }.With(tiles),
    };

    /// <summary>
    /// The key serves as node name, image name within the folder and text key, so changing it means
    /// changing the picture and the caption entry too.
    /// </summary>
    private static Button Tile(string folder, string key) =>
        new Button { Name = key, Look = new(Theme.Card, Theme.Text), Width = Length.Fill, Height = 270 }.With(
            new Column(gap: 16) { new Image($"{folder}/{key}"), new Label(Texts.Of(key)) { Font = Theme.Strong } });
}
