using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Tests.Screen;

public sealed class DockingTests
{
    [Theory]
    [InlineData(PositionOff, EnterSucceeded, NullChargeSwitchState, true, null)]
    [InlineData(NullPositionState, EnterSucceeded, EnteringTile, true, "charge_sucess_hint")]
    [InlineData(PositionOff, ExitSucceeded, ExitingTile, false, "charge_exit_hint")]
    [InlineData(PositionOff, ExitSucceeded, ExitSucceeded, false, null)]
    [InlineData(PositionOff, ExitingTile, EnterSucceeded, false, null)]
    [InlineData(NullPositionState, ExitFailed, ExitingTile, null, null)]
    [InlineData(NullPositionState, EnteringFailed, EnteringTile, false, null)]
    [InlineData(PositionFinding, EnteringTile, ExitSucceeded, false, null)]
    [InlineData(PositionOnline, EnteringTile, ExitSucceeded, true, null)]
    [InlineData(PositionOnline, EnteringFailed, EnteringTile, false, "charge_exit_failure_hint")]
    [InlineData(PositionOnline, EnteringFailed, EnteringFailed, false, null)]
    [InlineData(PositionOnline, EnterSucceeded, EnteringTile, null, null)]
    [InlineData(PositionFailed, EnteringFailed, ExitSucceeded, false, "find_pile_failure")]
    [InlineData(PositionFailed, EnteringFailed, NullChargeSwitchState, false, null)]
    [InlineData((ChargePositionState)9, ExitSucceeded, ExitingTile, null, null)]
    public void Each_report_pauses_driving_or_not_and_only_a_change_is_news(
        ChargePositionState position, ChargeSwitchState state, ChargeSwitchState previous, bool? pause, string? toast)
    {
        var step = ChargingTable.StepFor(position, state, previous);
        Assert.Equal((pause, toast), (step.DrivePause, step.Success ?? step.Failure));
    }

    [Fact]
    public async Task An_operator_steers_to_the_pile_docks_and_leaves()
    {
        await using var app = await Walking();
        var dialog = app.Panel.autoChargeBgImage;
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => dialog.Shown);
        Assert.False(dialog.confirmAutoChargeButton.Interactable);
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);
        app.Scene.Keyboard.Up(Key.W);

        await Confirm(app);
        await app.Until(() => dialog.chargeLoadingBg.IsActive);
        await app.StopsDriving();
        await app.Shows("charge_sucess_hint");
        await app.StopsDriving();
        Assert.False(dialog.Shown || app.Panel.postureButton.Shown);
        Assert.Equal("button_Pile_quit", app.Panel.rechargeButton.Icon.Sprite);

        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Panel.exitChargeLoadingPanel.Shown);
        await app.Shows("charge_exit_hint");
        await CanDriveAgain(app);
        Assert.Equal([true, true, false], DockingRequests(app));
    }

    [Fact]
    public async Task Docking_needs_the_walking_gait_and_can_be_called_off()
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Press(app.Panel.rechargeButton);
        Assert.Equal(app.Text("gait_switch_walk_hint"), app.Toast);

        await app.Report(robot => robot.Walking());
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Panel.autoChargeBgImage.Shown);
        app.Press(app.Panel.autoChargeBgImage.canelAutoChargeButton);
        await CanDriveAgain(app);
        Assert.Equal([true, false], DockingRequests(app));
    }

    [Theory]
    [InlineData(RobotFaults.PileNotFound, "find_pile_failure")]
    [InlineData(RobotFaults.Docking, "charge_exit_failure_hint")]
    public async Task A_failed_docking_is_reported_and_called_off_once(RobotFaults fault, string toast)
    {
        await using var app = await Walking();
        await app.Report(robot => robot with { Faults = fault });
        app.Press(app.Panel.rechargeButton);
        if (fault == RobotFaults.Docking)
            await Confirm(app);
        await app.Shows(toast);
        await CanDriveAgain(app);
        Assert.Single(DockingRequests(app), enter => !enter);
    }

    [Fact]
    public async Task A_failure_that_comes_with_the_position_off_leaves_the_operator_in_control()
    {
        await using var app = await Walking();
        await app.Report(robot => robot with { PileSearch = PositionOnline, Docking = EnteringTile });
        await app.Report(robot => robot with { PileSearch = PositionOff, Docking = EnteringFailed });
        await CanDriveAgain(app);

        await app.Report(robot => robot with { Docking = EnterSucceeded, Faults = RobotFaults.Undocking });
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Robot.Docking == ExitFailed);
        await app.Report(robot => robot with { Faults = RobotFaults.None });
        app.Press(app.Panel.rechargeButton);
        await app.Shows("charge_exit_hint");
    }

    private static async Task Confirm(AppHarness app)
    {
        var dialog = app.Panel.autoChargeBgImage;
        await app.Until(() => dialog.Shown && dialog.confirmAutoChargeButton.Interactable);
        Assert.Equal(app.Text("recognize_charge_hint"), dialog.tipChargeText.Text);
        app.Press(dialog.confirmAutoChargeButton);
    }

    private static async Task CanDriveAgain(AppHarness app)
    {
        await app.Until(() => !app.Panel.autoChargeBgImage.Shown && app.Panel.rechargeButton.Interactable);
        app.Scene.Keyboard.Down(Key.S);
        await app.Moves(-1, 0, 0);
        app.Scene.Keyboard.Up(Key.S);
    }

    private static IEnumerable<bool> DockingRequests(AppHarness app) =>
        app.Simulator.Received.Requests<EnableRequest>("rcEnterOrExitCharge").Select(request => request.Enable);
}
