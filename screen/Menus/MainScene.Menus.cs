/*
 * Moves the user between the driving panel and the menus. The info button leaves the driving panel
 * for the menu that fits the connected controls, and each menu's return button hides it and goes
 * back through AltToMainPanel. The version, extra operation and lab panels are simply set to
 * shown, without LeaveMainPanel.
 */
namespace Pralix.Screen;

// The three menus, and the ways from the driving panel to the other screens.
public sealed partial class MainScene
{
    public void OnOperaInfoBtnClick()
    {
        if (mainPanel.Shown)
        {
            LeaveMainPanel();
            var pads = Context.Devices.GamePads.Names;
            // The flag isH20_ wins over any game pad; otherwise an empty list, or one holding just
            // a blank name, counts as no pad and gives menuJoystickPanel.
            Log.Debug($"{TAG}joysnum: {pads.Count}");
            (isH20_ ? View.skydroidMenuPanel : pads is [] or [""] ? View.menuJoystickPanel : View.menuPanel).Shown = true;
        }
        else if (View.menuPanel.Shown || View.menuJoystickPanel.Shown)
        {
            View.menuPanel.Shown = View.menuJoystickPanel.Shown = false;
            AltToMainPanel();
        }
    }

    /// <summary>
    /// Needs to run just once: a second call would add each handler again, and one click would then
    /// run it twice.
    /// </summary>
    private void BindMenus()
    {
        Driving.operaInfoButton.Clicked += OnOperaInfoBtnClick;
        Driving.versionInfoButton.Clicked += OnVersionInfoBtnClick;
        Driving.extraOperationButton.Clicked += OnExtraOperationBtnClick;
        Driving.kmLabButton.Clicked += OnKmLabBtnClick;
        View.menuPanel.returnButton.Clicked += OnMenuReturnBtnClick;
        View.menuJoystickPanel.returnButton.Clicked += OnMenuJoystickReturnBtnClick;
        View.skydroidMenuPanel.returnButton.Clicked += OnSkydroidMenuReturnBtnClick;
        Driving.MXextraOperationPanel.returnButton.Clicked += OnExtraOperationReturnBtnClick;
        Driving.NVextraOperationPanel.returnButton.Clicked += OnExtraOperationReturnBtnClick;
    }

    private void OnMenuReturnBtnClick() => ReturnFrom(View.menuPanel);

    private void OnMenuJoystickReturnBtnClick() => ReturnFrom(View.menuJoystickPanel);

    private void OnSkydroidMenuReturnBtnClick() => ReturnFrom(View.skydroidMenuPanel);

    private void ReturnFrom(MenuView menu)
    {
        menu.Shown = false;
        AltToMainPanel();
    }

    private void OnExtraOperationBtnClick()
    {
        Log.Debug($"{TAG}currentPralixType_ IN OnExtraOperationBtnClick: {CurrentPralixType}");
        (CurrentPralixType == PralixType.MX ? Driving.MXextraOperationPanel : Driving.NVextraOperationPanel).Shown = true;
    }

    /// <summary>
    /// Hides both panels, so it serves either return button, even if CurrentPralixType changed
    /// while one was open.
    /// </summary>
    private void OnExtraOperationReturnBtnClick() =>
        Driving.MXextraOperationPanel.Shown = Driving.NVextraOperationPanel.Shown = false;

    private void OnKmLabBtnClick()
    {
        Log.Debug($"{TAG}OnKMLabBtnClick");
        View.KMLabPanel.Shown = true;
    }

    private void OnVersionInfoBtnClick() => View.versionPanelObject.Shown = true;
}
