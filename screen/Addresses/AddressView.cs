/*
 * Lays out one row per netip.txt field in a scrolling card with a note at the bottom, while
 * AddressPanel fills the public fields and saves what is typed in them.
 */
using Pralix.Host;

namespace Pralix.Screen;

public sealed class AddressView : Page
{
    public readonly TextField motionHost = new(), perceptionHost = new(), jetson = new(), hikHost = new();
    public readonly TextField hikRtspHost = new() { Disguise = HideLogin }, hikPass = new() { Masked = true };
    public readonly ScrollView ipScrollView;

    public AddressView() : base(Texts.Of("ip_set"))
    {
        ipScrollView = new ListCard(
            Item(Texts.Of("motion_control_host"), motionHost),
            Item(Texts.Of("perceptual_host"), perceptionHost),
            Item(new("Jetson", "Jetson"), jetson),
            Item(Texts.Of("hik_host"), hikHost),
            Item(Texts.Of("hik_rtsp_host"), hikRtspHost),
            Item(Texts.Of("hik_pass"), hikPass)).Scrolling();
        body.Add(ipScrollView);
        var note = new Phrase("修改立即保存，重启应用后生效。", "A change is saved at once, and takes effect when the app is next started.");
        Add(new Label(note) { Font = Theme.Small, Color = Theme.DimText }.InCorner(Anchors.Bottom));
    }

    /// <summary>Lower than the usual row, so that all six can be seen at once.</summary>
    private static Row Item(Phrase title, TextField field)
    {
        field.Width = Length.Share(3);
        var row = ListCard.Item(title, field);
        row.Height = 132;
        return row;
    }

    /// <summary>The stream host may be a whole URL, with the camera login before its last "@".</summary>
    private static string HideLogin(string text)
    {
        var end = text.LastIndexOf('@');
        var start = text.IndexOf("://", StringComparison.Ordinal) is >= 0 and var scheme && scheme < end ? scheme + 3 : 0;
        return end < 0 ? text : text[..start] + new string('•', end - start) + text[end..];
    }
}
