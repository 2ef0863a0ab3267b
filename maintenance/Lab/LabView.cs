/*
 * Builds the lab page: one scrolling card of links and setting rows, with a licence note added
 * after it. The constructor only lays the controls out; it wires no clicks and sets no switch
 * states, so the public fields are the way to reach each control. The debugProduct flag decides
 * whether the rows from the stair height down to the voice settings are visible.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed class LabView : Page
{
    public readonly Button logPanelButton = ListCard.Link("lab/logs", Texts.Of("logs"));
    public readonly Button jointsDataButton = ListCard.Link("lab/joints", Texts.Of("joints_data"));
    public readonly Button wifiSettingButton = ListCard.Link("wifi", UplinkView.Title);
    public readonly Button setIpButton = ListCard.Link("lab/addresses", Texts.Of("ip_set"));
    public readonly Button turnToVoiceControlButton = ListCard.Link("lab/voice", Texts.Of("voice_controll"));
    public readonly Button voiceSettingsButton = ListCard.Link("lab/voice_settings", new("语音设置", "Voice Settings"));

    public readonly Button leftButtonStairHeightLow = StairClass("16 cm");
    public readonly Button middleButtonStairHeightMiddle = StairClass("20 cm");
    public readonly Button rightButtonStairHeightHigh = StairClass("30 cm");
    public readonly Choices stairHeight;

    public readonly SwitchButton visualSwitchButton = new(), uwbSwitchButton = new(), loadAdaptiveSwitchButton = new();
    public readonly SwitchButton heightSpeedShowSwitchButton = new();
    public readonly Toggle perceptualStairToggle = new(), snowToggle = new(), extremeSnowToggle = new();

    public LabView(bool debugProduct) : base(Texts.Of("KM_Lab"))
    {
        // Assigned here because a C# field initializer cannot read other instance fields, and this
        // one needs the three buttons.
        stairHeight = new(leftButtonStairHeightLow, middleButtonStairHeightMiddle, rightButtonStairHeightHigh) { Width = 466 };
        Node[] debugRows =
        [
            ListCard.Item(Texts.Of("stair_height_level"), stairHeight),
            ListCard.Item(Texts.Of("visual_foot_adaptive"), visualSwitchButton),
            ListCard.Item(Texts.Of("uwb_follow"), uwbSwitchButton),
            ListCard.Item(Texts.Of("load_weight_adaptive"), loadAdaptiveSwitchButton),
            ListCard.Item(
                Texts.Of("more_mode"),
                Mode("perceptual_stair", perceptualStairToggle),
                Mode("snow", snowToggle),
                Mode("extremeSnow", extremeSnowToggle)),
            ListCard.Item(Texts.Of("height_speed_show"), heightSpeedShowSwitchButton),
            turnToVoiceControlButton,
            voiceSettingsButton,
        ];
        // Hidden rows are still built and added, so their fields stay valid on every product. A
        // row that must show regardless of debugProduct belongs beside the first four links below,
        // which this loop does not touch.
        foreach (var row in debugRows)
            row.Shown = debugProduct;

        body.Add(new ListCard([logPanelButton, jointsDataButton, wifiSettingButton, setIpButton, .. debugRows]).Scrolling());
        Add(LicenseNote());
    }

    /// <summary>
    /// The height reads the same in both languages, so it fills both texts of the phrase.
    /// </summary>
    private static Button StairClass(string height) => Choices.Choice(new(height, height));

    private static Row Mode(string key, Toggle toggle) =>
        new Row(gap: 6) { Padding = new(20, 0, 0, 0) }.With(new Label(Texts.Of(key)) { Color = Theme.DimText }, toggle);
}
