using Pralix.Host;
using Pralix.Simulator;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class DrivingLookTests
{
    [Theory]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 1920, 1200)]
    [InlineData(false, 2340, 1080)]
    public async Task In_every_state_all_text_fits_and_STOP_can_be_pressed(bool english, int width, int height)
    {
        await using var app = await Walking(new() { English = english, Screen = new(width, height) });
        var panel = app.Panel;
        foreach (var button in new[] { panel.speedButton, panel.heightButton, panel.infoButton, panel.postureButton })
        {
            app.Press(button);
            Look(panel.OfType<Pralix.Screen.Popup>().Single(popup => popup.Shown).Name);
        }
        foreach (var button in panel.postureBgImage.Descendants().OfType<Button>())
            button.Shown = true;
        await app.Report(robot => robot with { SceneSwitch = SceneSwitchState.Switching });
        Look("switching");
        app.Main.OnWhitePlaceClick();

        app.Simulator.Robot.RaiseError("Joint 7: the motor is too hot (92 °C). Let it cool down before driving on.");
        await app.Until(() => panel.lastRobotError.Shown);
        await app.Report(robot => robot with
        {
            SceneSwitch = SceneSwitchState.Succeeded,
            Battery = 4,
            Guard = true,
            Obstacles = Sides.Left | Sides.Front,
            Emergency = true,
            PileSearch = ChargePositionState.PositionOnline,
            Load = 12.5f,
        });
        app.Scene.SetFocus(false);
        panel.noHandheldNotice.Shown = true;
        Look("trouble");
        // The notices lie where no control is, so that they hide none.
        Assert.Empty(
            from button in panel.Descendants().OfType<Button>()
            where button.IsActive && !panel.notices.Descendants().Contains(button)
            where button.Bounds.Overlaps(panel.notices.Bounds)
            select button.ToString());
        foreach (var (button, name) in new[] { (panel.infoButton, "info"), (panel.emergencyButton, "gas") })
        {
            app.Press(button);
            Look($"trouble-{name}");
            Assert.True(app.Scene.CanReach(panel.lastRobotError.killRobotErrorToast), name);
        }
        app.Main.OnWhitePlaceClick();
        app.Scene.SetFocus(true);
        panel.noHandheldNotice.Shown = false;
        await app.Report(robot => new RobotState { Docking = ChargeSwitchState.ExitingTile }.Walking());
        Look("leaving");
        await app.Report(robot => new RobotState().Walking());
        await app.Until(() => app.Toast is null);

        foreach (var picture in new[] { "enable_failure_1", "enable_failure_2", "robot_exception_reboot" })
        {
            app.Main.createExceptionHintImage($"Image/{picture}");
            Look(picture);
        }
        app.Main.destroyExceptionHintImage();
        foreach (var extra in new[] { panel.MXextraOperationPanel, panel.NVextraOperationPanel })
        {
            extra.Shown = true;
            Look(extra.Name);
        }
        app.Press(panel.NVextraOperationPanel.poseHelloButton);
        Look("pose");
        panel.MXextraOperationPanel.Shown = panel.NVextraOperationPanel.Shown = false;
        foreach (var cover in new Node[] { panel.LNPhotoShowPanel, panel.clearPointConfirmPanel, panel.returnPanel })
        {
            cover.Shown = true;
            Look(cover.Name);
            cover.Shown = false;
        }
        foreach (var menu in app.View.Menus)
        {
            menu.Shown = true;
            app.Look(menu.Name);
        }

        void Look(string state)
        {
            app.Look($"driving-{state}");
            Assert.True(app.Scene.CanReach(panel.urgencyButton), state);
        }
    }
}
