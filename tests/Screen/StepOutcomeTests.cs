using Pralix.Host;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>A posture or an enabling is followed to its end; one that does not end is told, and holds nothing up.</summary>
public sealed class StepOutcomeTests
{
    private const string Scene = "rcSetScene", Enable = "rcDriverEnable";

    [Theory]
    [InlineData(true, false, "The robot has not finished switching to Lie Down after 10 s: it reports the switch under way. "
        + "Press the posture button to choose again, or STOP.")]
    [InlineData(false, true, "10 秒后机器人仍未切换到趴下：它报告切换中。可按姿态按钮重新选择，或按 STOP。")]
    public async Task A_posture_switch_that_does_not_end_can_be_looked_past_chosen_again_and_is_told_after_10_s(
        bool english, bool byEscape, string told)
    {
        await using var app = await Walking(new() { English = english });
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.SceneStalls });
        var (shade, popup) = (app.Panel.loadingPanel, app.Panel.postureBgImage);
        app.Press(app.Panel.postureButton);
        app.Press(popup.stairsButton);
        await app.Until(() => shade.Shown);
        app.Look("switching");
        Assert.False(app.Scene.CanReach(popup.downButton));

        if (byEscape)
            app.PressKey(Key.Escape);
        else
            app.Press(shade.lift!);
        Assert.False(shade.Shown);
        await app.Pass(0.5);
        Assert.False(shade.Shown);
        app.Press(popup.downButton);
        await app.Until(() => app.Count(Scene) == 2);

        await app.Pass(9.5);
        await app.Until(() => app.Panel.postureOverdueNotice.IsActive);
        Assert.Equal(told, app.Panel.postureOverdueNotice.text.Text);
        Assert.False(shade.Shown);
        app.Look("switch-overdue");
        await app.Pass(2);
        Assert.Equal(2, app.Count(Scene));

        app.Press(app.Panel.urgencyButton);
        await app.Until(() => !app.Panel.postureOverdueNotice.Shown);
        Assert.Equal(app.Text("walk"), app.Main.postureStateText.Text);
    }

    [Fact]
    public async Task Each_posture_press_that_fails_is_told_also_when_it_fails_at_once_without_a_switch_between()
    {
        await using var app = await Walking();
        await app.Until(() => app.Toast is null);
        app.Simulator.Robot.DurationScale = 0;
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.SceneSwitch });
        for (var press = 1; press <= 2; press++)
        {
            app.Press(app.Panel.postureButton);
            app.Press(app.Panel.postureBgImage.stairsButton);
            await app.Shows("mode_switch_fail_hint");
            Assert.False(app.Panel.postureBgImage.Shown);
            await app.Until(() => app.Toast is null);
        }
        Assert.Equal(2, app.Count(Scene));
    }

    [Theory]
    [InlineData(true, "The robot switched to Stair, not to Walk.")]
    [InlineData(false, "机器人切换到了楼梯，而不是所选的步行。")]
    public async Task A_posture_that_the_robot_takes_up_in_another_scene_is_told(bool english, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        await app.Report(s => s with { Drives = DriverEnableState.Enabled, Faults = RobotFaults.WrongScene });
        await app.InPosture("lie_down");
        app.Press(app.Panel.postureButton);
        app.Press(app.Panel.postureBgImage.walkButton);
        await app.Until(() => app.Toast == told);
        Assert.Equal(app.Text("stair"), app.Main.postureStateText.Text);
        app.Look("other-scene");
        // Not replaced by the tip of the scene taken up.
        await app.Pass(3);
        Assert.Equal(told, app.Toast);
    }

    [Theory]
    [InlineData(true, "The robot still reports its drives enabling after 10 s. Press Disable to switch them off and enable "
        + "again, or STOP.")]
    [InlineData(false, "10 秒后机器人仍报告驱动使能中。可按“下使能”关闭驱动后重新使能，或按 STOP。")]
    public async Task An_enabling_that_does_not_end_is_told_after_10_s_and_offers_Disable_which_only_a_press_sends(
        bool english, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.EnableStalls });
        var posture = app.Panel.postureButton;
        app.Press(posture);
        await app.Until(() => posture.Label.Text == app.Text("enabling"));
        await app.Pass(9);
        Assert.False(app.Panel.enablingOverdueNotice.Shown);

        await app.Until(() => app.Panel.enablingOverdueNotice.IsActive);
        Assert.Equal(told, app.Panel.enablingOverdueNotice.text.Text);
        Assert.Equal(app.Text("disable"), posture.Label.Text);
        app.Look("enabling-overdue");
        await app.Pass(3);
        Assert.Equal(1, app.Count(Enable));

        // A gait button of a game pad neither disables nor asks for a posture meanwhile.
        app.Pads.PlugIn();
        app.Pads.Press(PadButton.East);
        await app.Pass(0.5);
        Assert.Equal((1, 0), (app.Count(Enable), app.Count(Scene)));

        var joints = (await app.OpenJoints()).enableButton;
        Assert.Equal(app.Text("disable"), joints.Label.Text);
        app.Press(joints);
        await app.Until(() => app.Count(Enable) == 2);
        Assert.False(app.Simulator.Received.Last<EnableRequest>(Enable)!.Enable);
        await app.Until(() => joints.Label.Text == app.Text("enable") && !app.Panel.enablingOverdueNotice.Shown);
    }
}
