/*
 * Exercises the lab page: which rows it shows, the switches kept by the robot, the local ones that
 * show or hide driving buttons, and the choice of stair class. For the robot's settings a press
 * only sends a request, and the page changes when the next report comes back, so the tests wait
 * for the report and compare it with the simulated robot. The local switches act at once and need
 * no wait.
 */
using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;
using Pralix.Tests.Screen;
using Rcentry;

namespace Pralix.Tests.Maintenance;

public sealed class LabScreenTests
{
    [Theory]
    [InlineData(false, true, 4)]
    [InlineData(true, true, 12)]
    [InlineData(true, false, 12)]
    public async Task Only_a_debug_product_has_all_rows(bool debug, bool english, int rows)
    {
        await using var app = await AppHarness.LinkedAsync(new() { Debug = debug, English = english });
        var lab = app.OpenLab();
        var list = lab.Descendants().OfType<ListCard>().Single();
        Assert.Equal(rows, list.Children.Count(row => row.Shown));
        app.Look($"lab-{rows}");
        ((ScrollView)list.Parent!).ScrollBy(750);
        app.Look($"lab-{rows}-scrolled");

        // Returning goes back one page at a time: from the addresses to the lab, then from the lab
        // to the driving view.
        app.Press(lab.setIpButton);
        app.Press(app.App.Addresses.View.returnButton);
        app.Press(lab.returnButton);
        Assert.True(app.Scene.CanReach(app.View.driving.kmLabButton));
    }

    [Fact]
    public async Task A_switch_moves_only_with_the_robots_report_and_stays_through_a_lost_link()
    {
        await using var app = await AppHarness.LinkedAsync(new() { Debug = true });
        var lab = app.OpenLab();
        (SwitchButton Button, Func<RobotState, bool> IsOn)[] switches =
        [
            (lab.visualSwitchButton, robot => robot.VisualFoothold),
            (lab.uwbSwitchButton, robot => robot.UwbFollowing),
            (lab.loadAdaptiveSwitchButton, robot => robot.LoadAdaptive),
        ];
        foreach (var (button, isOn) in switches)
        {
            // Ends with on, because the check after the lost link needs all three switches on to
            // tell a kept state from one that was reset.
            foreach (var wanted in (bool[])[true, false, true])
            {
                app.Press(button);
                // Right after the press the button must still show the old state, since the robot
                // has not reported the new one.
                Assert.Equal(!wanted, button.IsOn);
                await app.Until(() => button.IsOn == wanted && isOn(app.Robot) == wanted);
            }
        }

        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        app.Frame();
        Assert.All(switches, item => Assert.True(item.Button.IsOn));
    }

    [Fact]
    public async Task A_switch_pressed_before_the_robots_first_report_turns_the_function_on()
    {
        // The status call is silenced before the app starts, so not even one early report can tell
        // it how the switches stand.
        await using var app = await AppHarness.StartAsync(new()
        {
            Debug = true,
            Prepare = app => app.Simulator.StateService.FallSilent("rcGetCommonStatus"),
        });
        // The functions are already on in the robot, but the app cannot know it. An unknown state
        // is treated as off, so a press asks for on and does no harm here.
        app.Simulator.Robot.Set(s => s with { VisualFoothold = true, UwbFollowing = true, LoadAdaptive = true });
        app.Media.EndSplash();
        await app.UntilWithoutClock(() => app.App.Link is not null && app.Scene.CanReach(app.View.driving.kmLabButton));
        var lab = app.OpenLab();
        app.Press(lab.visualSwitchButton);
        app.Press(lab.uwbSwitchButton);
        app.Press(lab.loadAdaptiveSwitchButton);

        string[] rpcs = ["rcSetVisualFootholdSwitch", "rcSetUWBFunctionSwitch", "rcSetWeightLoadAdaptive"];
        await app.UntilWithoutClock(() => rpcs.All(rpc => app.Simulator.Received.Count(rpc) == 1));
        Assert.Null(app.Link.LiveStatus);
        Assert.All(rpcs, rpc => Assert.True(app.Simulator.Received.Last<EnableRequest>(rpc)!.Enable));
    }

    [Fact]
    public async Task The_local_switches_show_and_hide_buttons_of_the_driving_panel_and_a_mode_scrolls_its_list_up()
    {
        await using var app = await DrivingStory.Walking(new() { Debug = true });
        var (driving, modes) = (app.View.driving, app.View.driving.postureBgImage);
        app.Press(driving.postureButton);
        // Shorter than its rows, so that the list can be scrolled.
        var list = modes.poseScrowView;
        list.MaxHeight = 200;
        var lab = app.OpenLab();
        (Button Switch, Button[] Shows)[] rows =
        [
            (lab.heightSpeedShowSwitchButton, [driving.heightButton, driving.speedButton]),
            (lab.perceptualStairToggle, [modes.perceptualStairModeButton]),
            (lab.snowToggle, [modes.snowModeButton]),
            (lab.extremeSnowToggle, [modes.extremeSnowModeButton]),
        ];
        foreach (var (button, shows) in rows)
        {
            list.ScrollBy(100);
            app.Press(button);
            // The rows are tried one at a time and switched off again, so the shown buttons must
            // be exactly those of this row. One switch that uncovers a foreign button fails here.
            Assert.Equal(shows, rows.SelectMany(row => row.Shows).Where(other => other.Shown));
            // Only the three mode rows are of type Toggle, and they bring the list back to the
            // top, both when switched on and when switched off. The height and speed switch must
            // leave the list scrolled, which is why it is scrolled anew before each press.
            Assert.Equal(button is Toggle, list.Offset == 0);
            list.ScrollBy(100);
            app.Press(button);
            Assert.DoesNotContain(shows, other => other.Shown);
            Assert.Equal(button is Toggle, list.Offset == 0);
        }
    }

    [Fact]
    public async Task The_stair_class_that_the_robot_reports_is_marked()
    {
        await using var app = await AppHarness.LinkedAsync(new() { Debug = true });
        var lab = app.OpenLab();
        Button[] buttons = [lab.leftButtonStairHeightLow, lab.middleButtonStairHeightMiddle, lab.rightButtonStairHeightHigh];
        // Starts away from 1 so that each press is a real change. Classes count from 1 and buttons
        // from 0, hence the height - 1.
        foreach (var height in (int[])[2, 3, 1])
        {
            app.Press(buttons[height - 1]);
            await app.Until(() => lab.stairHeight.Chosen == buttons[height - 1]);
            Assert.Equal((StairsHeighType)height, app.Robot.Stairs);
        }

        // Class 1 is already reported, so this press sends nothing and the count below stays at 3.
        // The null class that follows marks no other button: the last known one stays chosen.
        app.Press(buttons[0]);
        app.Simulator.Robot.Set(s => s with { Stairs = StairsHeighType.StairsHeighNull });
        await app.Pass(0.3);
        Assert.Same(buttons[0], lab.stairHeight.Chosen);
        Assert.Equal(3, app.Simulator.Received.Count("rcSetStairsHeigh"));
    }
}
