/*
 * Opens and closes the driving panel's popups. A button's press goes through Toggle to
 * CloseAllBut, which hands every popup its state, and SetPopup then changes the popup and its
 * button's look together. A press on the background, or Escape, closes them all. The posture
 * button enables the drives instead while they are shown as off, and the info button also
 * refreshes the robot's version.
 */
using System.Text.Json;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

// The five popups. A button that opens one closes the others.
public sealed partial class MainScene
{
    /// <summary>
    /// Here hover means open. SetPopup takes any other value as closed, even the default 0, which
    /// has no name.
    /// </summary>
    public enum UIState { unpick = 1, hover = 2 }

    public void OnWhitePlaceClick() => CloseAllBut(null);

    /// <summary>
    /// Sets this popup alone: called directly with hover, it leaves another open one standing, as
    /// only CloseAllBut closes the rest.
    /// </summary>
    public void CheckPostureUIToState(UIState state) => SetPopup(Driving.postureBgImage, Driving.postureButton, state);

    public void CheckSpeedUIToState(UIState state) => SetPopup(Driving.speedBgImage, Driving.speedButton, state);

    public void CheckHeightUIToState(UIState state) => SetPopup(Driving.heightBgImage, Driving.heightButton, state);

    public void CheckInfoUIToState(UIState state) => SetPopup(Driving.infoBgImage, Driving.infoButton, state);

    public void CheckEmergencyDemoUIToState(UIState state) => SetPopup(Driving.emergency_demo, Driving.emergencyButton, state);

    /// <returns>Whether it is shown now.</returns>
    public static bool ChangeObjectShowState(Node node) => node.Shown = !node.Shown;

    public static void ChangeImageTo(Button button, string sprite) => button.Icon.Sprite = sprite;

    public static void posturePickupUI(Button button, bool pickup) => button.Look = pickup ? ButtonLook.Open : ButtonLook.Bare;

    private void OnLeftButtonStopBarrierBtnClick() => Log.Debug($"{TAG}OnLeftButtonStopBarrierBtnClick");

    private void OnRightButtonAroundBarrierBtnClick() => Log.Debug($"{TAG}OnRightButtonAroundBarrierBtnClick");

    private void BindPopups()
    {
        Driving.robotBgImage.Clicked += OnWhitePlaceClick;
        Driving.postureButton.Clicked += OnPostureBtnClick;
        Driving.speedButton.Clicked += OnSpeedBtnClick;
        Driving.heightButton.Clicked += OnHeightBtnClick;
        Driving.infoButton.Clicked += OnInfomationBtnClick;
        Driving.emergencyButton.Clicked += OnEmergencyBtnClick;
        Driving.infoBgImage.leftButtonStopBarrier.Clicked += OnLeftButtonStopBarrierBtnClick;
        Driving.infoBgImage.rightButtonAroundBarrier.Clicked += OnRightButtonAroundBarrierBtnClick;
        // Escape does what a press beside them does.
        Popup[] popups =
            [Driving.postureBgImage, Driving.speedBgImage, Driving.heightBgImage, Driving.infoBgImage, Driving.emergency_demo];
        foreach (var popup in popups)
            popup.Cancel = OnWhitePlaceClick;
    }

    private void OnPostureBtnClick()
    {
        // A pending ConcealSpeedSlider closes the posture popup too, and would shut the one this
        // press opens.
        Clock.CancelInvoke(ConcealSpeedSlider);
        // ChooseByPad calls this as well, and relies on it to enable the drives before a gait is
        // chosen.
        if (DrivesOffShown)
            OnEnableBtnClick();
        else
            Toggle(Driving.postureBgImage);
    }

    private void OnSpeedBtnClick()
    {
        Clock.CancelInvoke(ConcealSpeedSlider);
        Toggle(Driving.speedBgImage);
    }

    private void OnHeightBtnClick() => Toggle(Driving.heightBgImage);

    private void OnEmergencyBtnClick() => Toggle(Driving.emergency_demo);

    private void OnInfomationBtnClick()
    {
        Toggle(Driving.infoBgImage);
        try
        {
            // Runs on closing as well as on opening. A null version, or one that cannot be parsed,
            // leaves the earlier text standing.
            if (RobotSystemAVersion.Parse(grpcClient?.RobotSystemAVersion ?? "") is { } version)
                Driving.infoBgImage.robotVersion.Text = version.NV_SYSA;
        }
        catch (JsonException e)
        {
            Log.Warning($"{TAG}The robot's version cannot be read: {e.Message}");
        }
    }

    private void ConcealHeightSlider() => CheckHeightUIToState(UIState.unpick);

    private void ConcealSpeedSlider()
    {
        CheckSpeedUIToState(UIState.unpick);
        CheckPostureUIToState(UIState.unpick);
    }

    /// <summary>
    /// With speed open, a press on height passes height, so height opens and speed closes; a second
    /// press passes null, which matches no popup, and all close.
    /// </summary>
    private void Toggle(Popup popup) => CloseAllBut(popup.Shown ? null : popup);

    /// <summary>Also opens that one.</summary>
    private void CloseAllBut(Popup? open)
    {
        CheckPostureUIToState(StateOf(Driving.postureBgImage));
        CheckSpeedUIToState(StateOf(Driving.speedBgImage));
        CheckHeightUIToState(StateOf(Driving.heightBgImage));
        CheckInfoUIToState(StateOf(Driving.infoBgImage));
        CheckEmergencyDemoUIToState(StateOf(Driving.emergency_demo));

        UIState StateOf(Popup popup) => popup == open ? UIState.hover : UIState.unpick;
    }

    private void SetPopup(Popup popup, Button button, UIState state)
    {
        // Shown is set first, because the button's look is read back from it and KeepNoticesClear
        // runs after the change.
        popup.Shown = state == UIState.hover;
        button.Look = popup.Shown ? ButtonLook.Open : ButtonLook.Quiet;
        Driving.KeepNoticesClear();
    }
}
