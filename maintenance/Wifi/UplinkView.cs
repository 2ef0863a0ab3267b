using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed class UplinkView : Page
{
    public static readonly Phrase Title = new("机器人Wi-Fi", "Robot Wi-Fi");

    public readonly Label robotName = Value(), wifiName = Value();
    public readonly SwitchButton two_point_four_G_Wifi_Btn = new();

    /// <summary>The router knows nothing of this switch, so its row is not shown.</summary>
    public readonly SwitchButton five_G_Wifi_Btn = new();

    public readonly Button wifiInfoInputButton = ListCard.Link("wifi", new("加入其他网络", "Join Another Network"));
    public readonly JoinDialog wifiConnectObject = new();

    /// <summary>Covers the list alone: the way back to the driving panel stays open.</summary>
    public readonly Panel loadingPanel =
        new("wifiLoadingPanel") { Style = Theme.Shade with { Radius = Theme.Card.Radius }, Shown = false };
    public readonly Spinner loadingImage = new();
    public readonly Label loadingText = Dialog.Message();

    public readonly Question resetHintDialog = new(
        "resetHintDialog", new("修改在重启应用后生效。现在退出？", "The change takes effect when the app is next started. Exit now?"));

    public UplinkView() : base(Title)
    {
        var band = ListCard.Item(new("5 GHz", "5 GHz"), five_G_Wifi_Btn);
        band.Shown = false;
        var list = new ListCard(
            ListCard.Item(new("机器人", "Robot"), robotName),
            ListCard.Item(new("连接外部网络", "Link to an Outside Network"), two_point_four_G_Wifi_Btn),
            band,
            ListCard.Item(new("网络", "Network"), wifiName),
            wifiInfoInputButton);
        var patience = new Label(new Phrase("最长需要20秒", "Waiting for the robot's router. This can take 20 seconds."))
        {
            Color = Theme.DimText,
        };
        loadingPanel.Filling().Add(Dialog.Card().With(loadingImage, loadingText, patience));
        body.Add(new Node { Width = Length.Fill, Anchor = Anchors.Top }.With(list, loadingPanel));
        Add(wifiConnectObject, resetHintDialog);
    }

    /// <summary>Both names come from the robot.</summary>
    private static Label Value() => new("--")
    {
        Font = Theme.Large,
        Color = Theme.DimText,
        Align = TextAlign.Right,
        Width = Length.Share(4),
        OneLine = true,
    };

    public sealed class JoinDialog : Dialog
    {
        public readonly TextField wifiInpuName = new() { Width = 760 }, wifiInputPassword = new() { Width = 760, Masked = true };
        public readonly Button cancelBtn = Buttons.Sunken(Texts.Of("cancel")), confirmBtn = Buttons.Primary(Texts.Of("confirm"));

        /// <summary>Why the router cannot take what was typed. Its two lines stand empty, so that the dialog keeps its size.</summary>
        public readonly Label refusal = new() { Color = Theme.Warning, Wrap = true, Width = 760 };

        public JoinDialog() : base("wifiConnectPanel")
        {
            refusal.MinHeight = 2 * refusal.Font.LineHeight;
            card.Add(
                Message(new("机器人要加入哪个网络？", "Which network should the robot join?")),
                Field(new("网络名称", "Network name"), wifiInpuName),
                Field(new("密码", "Password"), wifiInputPassword),
                refusal,
                Answers(cancelBtn, confirmBtn));
            (ConfirmButton, CancelButton) = (confirmBtn, cancelBtn);
        }

        private static Column Field(Phrase title, TextField field) =>
            new(gap: 12) { new Label(title) { Color = Theme.DimText, Anchor = Anchors.Left }, field };
    }
}
