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
    public static readonly TheoryData<ChargeReport, ChargeReport?, bool?, Phrase?, bool> Reports = new()
    {
        { new(PositionOff, EnterSucceeded), new(PositionOff, NullChargeSwitchState), true, null, false },
        { new(PositionOff, EnterSucceeded), null, true, null, false },
        { new(NullPositionState, EnterSucceeded), new(PositionOnline, EnteringTile), true, Said("charge_sucess_hint"), false },
        { new(PositionOff, ExitSucceeded), new(PositionOff, ExitingTile), false, Said("charge_exit_hint"), false },
        { new(PositionOff, ExitSucceeded), new(PositionOnline, ExitSucceeded), false, null, false },
        { new(PositionOff, ExitingTile), new(PositionOff, EnterSucceeded), false, null, false },
        { new(NullPositionState, ExitFailed), new(PositionOff, ExitingTile), true, ChargingTable.ExitFailed, false },
        { new(PositionOff, ExitFailed), new(PositionOff, ExitFailed), true, null, false },
        { new(PositionOff, EnteringFailed), new(PositionOnline, EnteringTile), false, ChargingTable.PileLost, false },
        { new(PositionOff, EnteringFailed), new(PositionOnline, EnteringFailed), false, null, false },
        { new(PositionFinding, EnteringTile), new(PositionOff, ExitSucceeded), false, null, false },
        { new(PositionOnline, EnteringTile), new(PositionOnline, ExitSucceeded), true, null, false },
        { new(PositionOnline, EnteringFailed), new(PositionOnline, EnteringTile), false, Said("charge_exit_failure_hint"), true },
        { new(PositionOnline, EnteringFailed), new(PositionOnline, EnteringFailed), false, null, false },
        { new(PositionOnline, EnterSucceeded), new(PositionOnline, EnteringTile), null, null, false },
        // A failed search that leaves the step's state as it was is news all the same.
        { new(PositionFailed, ExitSucceeded), new(PositionFinding, ExitSucceeded), false, Said("find_pile_failure"), true },
        { new(PositionFailed, NullChargeSwitchState), new(PositionFinding, NullChargeSwitchState), false, Said("find_pile_failure"), true },
        { new(PositionFailed, EnteringFailed), new(PositionFailed, ExitSucceeded), false, null, false },
        { new(PositionFailed, EnteringFailed), null, false, null, false },
        { new((ChargePositionState)9, ExitSucceeded), new(PositionOff, ExitingTile), null, null, false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_pauses_driving_or_not_and_only_a_change_is_news(
        ChargeReport report, ChargeReport? previous, bool? pause, Phrase? toast, bool callsOff)
    {
        var step = ChargingTable.StepFor(report, previous);
        var told = step.Failure ?? (step.Success is { } key ? Said(key) : null);
        Assert.Equal((pause, toast, callsOff), (step.DrivePause, told, step.CallsOff));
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
    [InlineData(RobotFaults.PileNotFound, true)]
    [InlineData(RobotFaults.Docking, false)]
    [InlineData(RobotFaults.PileLost, true)]
    [InlineData(RobotFaults.PileNotFound, false)]
    [InlineData(RobotFaults.PileLost, false)]
    public async Task A_failed_docking_says_why_once_and_leaves_the_operator_in_control(RobotFaults fault, bool english)
    {
        await using var app = await Walking(new() { English = english });
        await app.Report(robot => robot with { Faults = fault });
        app.Press(app.Panel.rechargeButton);
        if (fault != RobotFaults.PileNotFound)
            await Confirm(app);
        var (reason, callsOff) = fault switch
        {
            RobotFaults.PileNotFound => (Said("find_pile_failure"), true),
            RobotFaults.Docking => (Said("charge_exit_failure_hint"), true),
            _ => (ChargingTable.PileLost, false),
        };
        await app.Until(() => app.Toast == reason.In(english));
        app.Look($"docking-failed-{fault}");
        await CanDriveAgain(app);
        Assert.Equal(callsOff ? 1 : 0, DockingRequests(app).Count(enter => !enter));
        await app.Pass(6);
        Assert.Null(app.Toast);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Leaving_the_pile_that_fails_says_so_and_the_robot_stays_docked(bool english)
    {
        await using var app = await Walking(new() { English = english });
        app.Press(app.Panel.rechargeButton);
        await Confirm(app);
        await app.Shows("charge_sucess_hint");
        await app.Report(robot => robot with { Faults = RobotFaults.Undocking });

        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Toast == ChargingTable.ExitFailed.In(english));
        app.Look("leaving-failed");
        Assert.Equal(ExitFailed, app.Robot.Docking);
        Assert.True(app.Panel.rechargeButton.Interactable && !app.Panel.exitChargeLoadingPanel.Shown);
        Assert.Equal("button_Pile_quit", app.Panel.rechargeButton.Icon.Sprite);
        app.Scene.Keyboard.Down(Key.W);
        await app.StopsDriving();
        app.Scene.Keyboard.Up(Key.W);

        await app.Report(robot => robot with { Faults = RobotFaults.None });
        app.Press(app.Panel.rechargeButton);
        await app.Shows("charge_exit_hint");
        await CanDriveAgain(app);
    }

    [Fact]
    public async Task Without_a_report_of_the_docking_cancel_closes_the_dialog_at_once()
    {
        await using var app = await Walking();
        var dialog = app.Panel.autoChargeBgImage;
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => dialog.Shown);
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        await app.Polled();

        app.Press(dialog.canelAutoChargeButton);
        Assert.False(dialog.Shown);
        await app.Pass(1);
        Assert.False(dialog.Shown);
        Assert.Equal([true, false], DockingRequests(app));
        app.Simulator.StateService.Rewrite<CommonStatusReply>(null);
        await CanDriveAgain(app);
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

    private static Phrase Said(string key) => Texts.Of(key);

    private static IEnumerable<bool> DockingRequests(AppHarness app) =>
        app.Simulator.Received.Requests<EnableRequest>("rcEnterOrExitCharge").Select(request => request.Enable);
}
