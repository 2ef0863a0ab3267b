/*
 * Connects the buttons of the service menu to three kinds of action. Some only show another
 * screen; some send the robot a command through Tell; the rest change what the driving view offers
 * and send nothing. For the robot's functions the robot's own report is what counts: FrameStep
 * copies it into the switches and the stair choice, and the next press works from that displayed
 * state. The link is looked up through main at each use and may be null.
 */
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using Rcentry;

namespace Pralix.Maintenance;

/// <summary>The service menu: opens the other service screens and switches some of the robot's functions.</summary>
public sealed class KMLabPanel(MainScene main, ScreenContext context) : BasePanel(main.View.KMLabPanel, context)
{
    private const string TAG = "KMLabPanel: ";

    /// <summary>
    /// Wraps the pose list of the driving view, which is not part of this menu. It is attached to
    /// the scene in OnCreate and used when a mode button is shown or hidden.
    /// </summary>
    private readonly ScrollViewController poseScrowView = new(main.View.driving.postureBgImage.poseScrowView);

    public LabView View { get; } = new(context.Settings.IsDebugProduct);

    private GrpcClient? grpcClient => main.grpcClient;

    private DrivingView Driving => main.View.driving;

    protected override void OnCreate()
    {
        Node.Add(View);
        Context.Scene.Attach(poseScrowView);
    }

    protected override void Setup()
    {
        View.returnButton.Clicked += OnKmLabReturnBtnClick;
        View.logPanelButton.Clicked += OnlogPanelBtnClick;
        View.jointsDataButton.Clicked += OnJointsDataBtnClick;
        View.wifiSettingButton.Clicked += OnWifiSettingBtnClick;
        View.setIpButton.Clicked += OnSetIpBtnClick;
        View.turnToVoiceControlButton.Clicked += OnTurnToVoiceControlBtnClick;
        View.voiceSettingsButton.Clicked += OnVoiceSettingsBtnClick;

        // These six ask the robot for a change; what they display is then set by FrameStep.
        View.leftButtonStairHeightLow.Clicked += OnLeftButtonStairHeightLowBtnClick;
        View.middleButtonStairHeightMiddle.Clicked += OnMiddleButtonStairHeightMiddleBtnClick;
        View.rightButtonStairHeightHigh.Clicked += OnRightButtonStairHeightHighBtnClick;
        View.visualSwitchButton.Clicked += OnPlantoLandStateBtnClick;
        View.uwbSwitchButton.Clicked += OnUwbSwitchBtnClick;
        View.loadAdaptiveSwitchButton.Clicked += OnLoadAdaptiveSwitchBtnClick;

        // From here on the handlers change only the driving view, and FrameStep leaves these
        // controls alone, so they keep their own state.
        View.heightSpeedShowSwitchButton.Clicked += OnHeightSpeedShowSwitchBtnClick;
        View.perceptualStairToggle.ValueChanged += OnPerceptualStairToggleValueChanged;
        View.snowToggle.ValueChanged += OnSnowToggleToggleValueChanged;
        View.extremeSnowToggle.ValueChanged += OnExtremeSnowToggleValueChanged;
    }

    protected override void FrameStep()
    {
        // The empty reply of a failed poll would show every function as switched off.
        if (grpcClient?.LiveStatus is not { } status)
            return;
        // A stair state without a button gives null, and the last choice then stays marked. A
        // report of StairsLessThan20Cm, for example, marks the middle button.
        View.stairHeight.Chosen = ButtonOf(status.StairsState) ?? View.stairHeight.Chosen;
        // Overwritten from each live status, so a switch falls back to the reported state if the
        // robot did not take the command.
        View.visualSwitchButton.IsOn = status.VisualFootholdSwitch;
        View.uwbSwitchButton.IsOn = status.UwbState;
        View.loadAdaptiveSwitchButton.IsOn = status.WeightLoadSwitch;
    }

    private void OnKmLabReturnBtnClick() => Node.Shown = false;

    private void OnlogPanelBtnClick() => main.View.logPanel.Shown = true;

    /// <summary>
    /// Starts the two requests that fill the joint tables. Their counterpart is the return button
    /// of JointsDataPanel, which stops both; another way into or out of that screen has to keep the
    /// pair together.
    /// </summary>
    private void OnJointsDataBtnClick()
    {
        Log.Debug($"{TAG}OnJointsDataBtnClick");
        main.View.jointsDataPanel.Shown = true;
        grpcClient?.StartGetJointsActivePVQ();
        grpcClient?.StartGetJointsStatus();
    }

    private void OnWifiSettingBtnClick() => main.View.wifiSettingPanel.Shown = true;

    private void OnSetIpBtnClick() => main.View.ipSetPanel.Shown = true;

    /// <summary>The voice screen itself leaves the driving panel, and goes back to it.</summary>
    private void OnTurnToVoiceControlBtnClick() => main.View.voiceControllPanel.Shown = true;

    private void OnVoiceSettingsBtnClick() => main.View.voiceSettingsPanel.Shown = true;

    private void OnLeftButtonStairHeightLowBtnClick() => SetStairs(StairsHeighType.StairsLessThan16Cm);

    private void OnMiddleButtonStairHeightMiddleBtnClick() => SetStairs(StairsHeighType.StairsLessThan20Cm);

    private void OnRightButtonStairHeightHighBtnClick() => SetStairs(StairsHeighType.StairsLessThan30Cm);

    /// <summary>
    /// The function is called with the wanted state, not the present one: a switch shown as off
    /// sends true. Without a link it yields null in place of a task, and Tell is given that null.
    /// </summary>
    private void OnPlantoLandStateBtnClick() =>
        Flip(View.visualSwitchButton, "visual_foot_adaptive", on => grpcClient?.SetVisualFootholdSwitch(on));

    private void OnUwbSwitchBtnClick() => Flip(View.uwbSwitchButton, "uwb_follow", on => grpcClient?.SetUWBFunctionSwitch(on));

    private void OnLoadAdaptiveSwitchBtnClick() =>
        Flip(View.loadAdaptiveSwitchButton, "load_weight_adaptive", on => grpcClient?.SetLoadAdaptiveSwitch(on));

    /// <summary>Asks for the opposite of what the robot last reported; the switch moves when the robot reports it.</summary>
    private void Flip(SwitchButton button, string feature, Func<bool, Task<CommandOutcome>?> send) =>
        Tell(CommandTexts.Switch(Texts.Of(feature), !button.IsOn), send(!button.IsOn));

    private void OnHeightSpeedShowSwitchBtnClick()
    {
        var button = View.heightSpeedShowSwitchButton;
        // Assigns from right to left: the switch flips first, and both buttons of the driving view
        // take its new value. Off becomes on, and height and speed appear together.
        Driving.heightButton.Shown = Driving.speedButton.Shown = button.IsOn = !button.IsOn;
    }

    /// <summary>
    /// The toggle does not switch the mode itself; it only puts the button for it into the driving
    /// view's pose list or takes it out. The name passed along serves the log alone.
    /// </summary>
    private void OnPerceptualStairToggleValueChanged(bool isOn) =>
        OfferMode(nameof(View.perceptualStairToggle), Driving.postureBgImage.perceptualStairModeButton, isOn);

    private void OnSnowToggleToggleValueChanged(bool isOn) =>
        OfferMode(nameof(View.snowToggle), Driving.postureBgImage.snowModeButton, isOn);

    private void OnExtremeSnowToggleValueChanged(bool isOn) =>
        OfferMode(nameof(View.extremeSnowToggle), Driving.postureBgImage.extremeSnowModeButton, isOn);

    private void OfferMode(string toggle, Button modeButton, bool isOn)
    {
        Log.Debug($"{TAG}{toggle} {(isOn ? "ON" : "OFF")}");
        // The list is about to gain or lose a button, so it is first taken back to its top instead
        // of being left at a position that belonged to the old content.
        poseScrowView.BackTop();
        modeButton.Shown = isOn;
    }

    private void SetStairs(StairsHeighType height)
    {
        // The height already marked is not sent again: with the middle button marked, a press on
        // it does nothing, while a press on the right one requests StairsLessThan30Cm. The mark
        // comes from the robot's report, so before a first report there may be nothing to compare
        // with.
        if (ButtonOf(height) != View.stairHeight.Chosen)
            Tell(CommandTexts.StairHeight, grpcClient?.SetStairsHeigh(height));
    }

    /// <summary>
    /// Serves both directions, the reported height in FrameStep and the requested one in SetStairs,
    /// so a new height needs its case here as well as a button and a handler.
    /// </summary>
    private Button? ButtonOf(StairsHeighType height) => height switch
    {
        StairsHeighType.StairsLessThan16Cm => View.leftButtonStairHeightLow,
        StairsHeighType.StairsLessThan20Cm => View.middleButtonStairHeightMiddle,
        StairsHeighType.StairsLessThan30Cm => View.rightButtonStairHeightHigh,
        _ => null,
    };
}
