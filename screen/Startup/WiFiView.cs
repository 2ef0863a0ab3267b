/*
 * Lays out one card on a full-size panel, which asks the operator to join the robot's WiFi and
 * offers a single confirm button. What the button does is attached from outside through the public
 * field.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Shown until the device is on a robot's network.</summary>
public sealed class WiFiView : Panel
{
    public readonly Column LinkWiFiToast = Dialog.Card();
    public readonly Button confirmLinkWiFiButton = Buttons.Primary(Texts.Of("confirm"));

    public WiFiView() : base("WiFiPanel")
    {
        (Width, Height, Style) = (Length.Fill, Length.Fill, new(Theme.Ground));
        var explanation = new Phrase(
            "请连接机器人的WiFi，其名称中含有 MX 或 NV。\n点击“确定”打开WiFi设置。",
            "Join the robot's network; its name contains MX or NV.\nConfirm opens the WiFi settings.");
        // The card starts hidden apart from its panel, so showing the panel leaves only the ground
        // visible until the card is shown too.
        LinkWiFiToast.Shown = false;
        Add(LinkWiFiToast.With(
            new Image("wifi", 120) { Tint = Theme.Accent },
            new Column(gap: 16)
            {
                Dialog.Message(Texts.Of("wifi_hint")),
                new Label(explanation) { Color = Theme.DimText, Wrap = true, Align = TextAlign.Center },
            },
            Dialog.Answers(confirmLinkWiFiButton)));
    }
}
