/*
 * Lays out the driving panel at several screen sizes and in both languages, fills it with popups,
 * notices and dialogs, and checks that STOP can still be reached and that the notices cover no
 * control. The first test walks one app through a long chain of states, so a step inherits what
 * the steps before it left standing. The other two crowd the panel with RunLowWithoutPerception,
 * take room away by opening the posture popup, and check in which order the notices get a place. A
 * notice is active when it wants to show; panel.notices.Holds tells whether it has a place.
 */
using Pralix.Host;
using Pralix.Screen;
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
            // Single throws unless exactly one popup is shown, so each press must also have closed
            // the popup before it.
            Look(panel.OfType<Pralix.Screen.Popup>().Single(popup => popup.Shown).Name);
        }
        // The posture popup was opened last and still stands. With all its buttons shown it takes
        // the most room.
        foreach (var button in panel.postureBgImage.Descendants().OfType<Button>())
            button.Shown = true;
        await app.Report(robot => robot with { SceneSwitch = SceneSwitchState.Switching });
        Look("switching");
        app.Main.OnWhitePlaceClick();

        app.Simulator.Robot.RaiseError("Joint 7: the motor is too hot (92 °C). Let it cool down before driving on.");
        await app.Until(() => panel.lastRobotError.Shown);
        // Several troubles come in one status, so that their notices compete for room at the same
        // time.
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
        await app.Simulator.PerceptionComputer.StopAsync();
        await app.Until(() => panel.perceptionLostNotice.IsActive);
        // Set by hand and not through the robot, so they also have to be taken back by hand
        // further down.
        panel.noHandheldNotice.Shown = panel.navigationingToast.Shown = true;
        Look("trouble");
        // Even with a popup open on top of all this, the operator must be able to reach the button
        // that closes the error.
        foreach (var (button, name) in new[] { (panel.infoButton, "info"), (panel.emergencyButton, "gas") })
        {
            app.Press(button);
            Look($"trouble-{name}");
            Assert.True(app.Scene.CanReach(panel.lastRobotError.killRobotErrorToast), name);
        }
        // The posture popup with all its buttons leaves no room: the notices wait until it closes.
        app.Press(panel.postureButton);
        Look("trouble-posture");
        app.Main.OnWhitePlaceClick();
        app.Scene.SetFocus(true);
        panel.noHandheldNotice.Shown = panel.navigationingToast.Shown = false;
        await app.Simulator.PerceptionComputer.StartAsync();
        // A new RobotState and not a change to the old one: it drops the low battery, the stop,
        // the load and the rest in one step.
        await app.Report(robot => new RobotState { Docking = ChargeSwitchState.ExitingTile }.Walking());
        Look("leaving");
        await app.Report(robot => new RobotState().Walking());
        await app.Until(() => app.Toast is null);

        // Each picture stands only while the robot reports what it explains: an error, or the stop.
        foreach (var (picture, error) in new[]
        {
            ("enable_failure_1", "The driver's position is beyond the limit."),
            ("enable_failure_2", null),
            ("robot_exception_reboot", "The Driver has error, the status word is error.Maybe is 7303, but not sure. Please check log."),
        })
        {
            // Each change builds on the last status. The second row adds the stop while the first
            // row's error still stands, and has its picture made by hand; the third row then
            // replaces the error with the stop still on.
            await app.Report(robot => error is null ? robot with { Emergency = true } : robot with { LatestError = error });
            if (error is null)
                app.Main.createExceptionHintImage($"Image/{picture}");
            await app.Until(() => app.Main.exceptionHintBGPanel?.exceptionHintImage.Sprite == $"Image/{picture}");
            Look(picture);
        }
        // Error and stop are both standing by now, and both have to go before the picture can.
        await app.Report(robot => robot with { Emergency = false, LatestError = "" });
        await app.Until(() => app.Main.exceptionHintBGPanel is null && !panel.lastRobotError.Shown);
        foreach (var extra in new[] { panel.MXextraOperationPanel, panel.NVextraOperationPanel })
        {
            extra.Shown = true;
            Look(extra.Name);
        }
        // Opens the confirmation, which takes the walking gait reported above; without it a toast
        // would come in its place.
        app.Press(panel.NVextraOperationPanel.poseHelloButton);
        Look("pose");
        panel.MXextraOperationPanel.Shown = panel.NVextraOperationPanel.Shown = false;
        // Shown one at a time, so that STOP is tested against each of them alone.
        foreach (var cover in new Node[] { panel.LNPhotoShowPanel, panel.clearPointConfirmPanel, panel.returnPanel })
        {
            cover.Shown = true;
            Look(cover.Name);
            cover.Shown = false;
        }
        // The menus are looked at without the check on STOP, which a menu may cover. They stay
        // shown one after the other, as nothing follows.
        foreach (var menu in app.View.Menus)
        {
            menu.Shown = true;
            app.Look(menu.Name);
        }

        void Look(string state)
        {
            app.Look($"driving-{state}");
            Assert.True(app.Scene.CanReach(panel.urgencyButton), state);
            AssertNoticesHideNoControl(panel, state);
        }
    }

    [Theory]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 1920, 1080)]
    [InlineData(false, 2340, 1080)]
    [InlineData(true, 1920, 1200)]
    public async Task A_notice_that_finds_no_room_waits_behind_the_more_urgent_ones_and_shows_once_room_frees(
        bool english, int width, int height)
    {
        await using var app = await Walking(new() { English = english, Screen = new(width, height) });
        var panel = app.Panel;
        app.Simulator.Robot.RaiseError("Joint 7: the motor is too hot (92 °C). Let it cool down before driving on.");
        await app.Until(() => panel.lastRobotError.Shown);
        app.Scene.SetFocus(false);
        // Together with the error and the lost focus, the low battery and the lost perception now
        // want room at the same time.
        await RunLowWithoutPerception(app);
        var battery = panel.toastLowerBattery5;

        // The posture popup leaves room for the most urgent alone; the battery waits.
        app.Press(panel.postureButton);
        Look("posture");
        Assert.True(panel.notices.Holds(panel.focusLostNotice));
        Assert.False(panel.notices.Holds(battery));

        // Each notice that goes frees room for those that wait.
        app.Press(panel.postureButton);
        Look("popup-closed");
        app.Press(panel.lastRobotError.killRobotErrorToast);
        Look("fault-closed");
        app.Scene.SetFocus(true);
        Look("focus-back");
        Assert.True(panel.notices.Holds(battery));

        void Look(string state)
        {
            app.Look($"notices-{state}");
            AssertNoticesHideNoControl(panel, state);
            // Never a less urgent notice while a more urgent one waits.
            // By name: a node is a list of its children, which xunit would compare in its place.
            var wanted = panel.notices.Children.Where(notice => notice.IsActive).ToList();
            // The children stand in order of urgency, and the places must form an unbroken run
            // from the top. If A, B and C want to show and just A and C have a place, the first
            // list is A, the second is A and C, and the check fails.
            Assert.Equal(
                wanted.TakeWhile(panel.notices.Holds).Select(notice => notice.Name),
                wanted.Where(panel.notices.Holds).Select(notice => notice.Name));
        }
    }

    [Theory]
    [InlineData(true, 1920, 1200)]
    [InlineData(false, 1920, 1200)]
    [InlineData(true, 1920, 1080)]
    public async Task Where_the_notices_do_not_all_fit_a_robot_about_to_lose_power_goes_before_what_driving_lacks(
        bool english, int width, int height)
    {
        await using var app = await Walking(new() { English = english, Screen = new(width, height) });
        var panel = app.Panel;
        await RunLowWithoutPerception(app);
        // The handheld is told to answer that it is not connected at its own screen size alone.
        // The list below takes in that notice if it is active, so it has two or three entries.
        if (app.Scene.Size == ScreenSize.Handheld)
            app.Handheld.Answer(connected: "false");
        Node[] ranked =
        [
            panel.toastLowerBattery5,
            .. new[] { panel.perceptionLostNotice, panel.noHandheldNotice }.Where(notice => notice.IsActive),
        ];

        // The posture popup leaves room for some: the battery's first, and the others wait in their rank.
        app.Press(panel.postureButton);
        app.Look("rank-posture");
        var held = ranked.Where(panel.notices.Holds).Select(notice => notice.Name).ToList();
        // At least one has a place and at least one waits: of three ranked notices one or two may
        // be held, of two just one. If all of them fitted, their order would prove nothing.
        Assert.InRange(held.Count, 1, ranked.Length - 1);
        Assert.Equal(ranked.Take(held.Count).Select(notice => notice.Name), held);

        app.Press(panel.postureButton);
        app.Look("rank-popup-closed");
        Assert.All(ranked, notice => Assert.True(panel.notices.Holds(notice), notice.Name));
    }

    /// <summary>The robot's battery falls to 4 %, and its perception computer stops answering.</summary>
    private static async Task RunLowWithoutPerception(AppHarness app)
    {
        await app.Report(robot => robot with { Battery = 4 });
        await app.Simulator.PerceptionComputer.StopAsync();
        // Report has already waited for the battery. The lost perception computer shows in a
        // notice of its own, which needs its own wait.
        await app.Until(() => app.Panel.perceptionLostNotice.IsActive);
    }

    /// <summary>
    /// Nothing that can be pressed or read lies under the notices but the video, a page, a dialog or an overlay that
    /// covers them all, or the docking card, which is a dialog too.
    /// </summary>
    private static void AssertNoticesHideNoControl(DrivingView panel, string state)
    {
        // With no notice placed the area has no size, and there is nothing it could hide.
        var notices = panel.notices.Bounds;
        if (notices.Width * notices.Height == 0)
            return;
        // Collects the offenders, so that a failure names them together with the state. A node is
        // let off when it fills both ways, lies in the notices or the docking card, or has a
        // covering ancestor on the page layer or above. A control inside a filling node on a lower
        // layer still counts.
        Assert.Empty(
            from node in panel.Descendants()
            where node is Control or Panel && node.IsActive && node.Bounds.Overlaps(notices)
            where !Covers(node) && !Inside(node, panel.notices) && !Inside(node, panel.autoChargeBgImage)
            where !Ancestors(node).Any(above => Covers(above) && above.Layer >= Layers.Page)
            select $"{state}: {node}");

        bool Covers(Node node) => node is VideoSurface || (node.Width.Fills && node.Height.Fills);
        bool Inside(Node node, Node outer) => node == outer || Ancestors(node).Contains(outer);
        IEnumerable<Node> Ancestors(Node node)
        {
            // The walk ends below the driving panel, so the panel itself is not taken for a cover
            // over everything in it.
            for (var above = node.Parent; above is not null && above != panel; above = above.Parent)
                yield return above;
        }
    }
}
