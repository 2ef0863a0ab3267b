/*
 * Checks docking on a charging pile, from single reports up to whole runs by an operator. The
 * first tests need no app: they feed reports to ChargingTable.StepFor and DockingRun and compare
 * the pause, the texts and the call-offs. The others start an app on a simulated robot, set
 * reports or faults, press the panel's buttons and look at toast, dialog, log and the docking
 * requests received. Confirm and CanDriveAgain carry the steps that many of these share: the first
 * accepts a found pile, the second proves that the operator has control again.
 */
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
    /// <summary>
    /// Expected pause for one report on its own: true stops driving, false allows it, and null
    /// means that the report decides nothing. PositionOff gives true with EnterSucceeded but false
    /// with ExitSucceeded, so the search position alone does not settle it. A failed exit still
    /// pauses, since the robot is then on its pile.
    /// </summary>
    public static readonly TheoryData<ChargeReport, bool?> Pauses = new()
    {
        { new(PositionOff, EnterSucceeded), true },
        { new(NullPositionState, EnterSucceeded), true },
        // On the pile, whatever the search says.
        { new(PositionOnline, EnterSucceeded), true },
        { new(PositionFailed, EnterSucceeded), true },
        { new(PositionFinding, ExitFailed), true },
        { new(PositionOff, ExitingTile), false },
        // Stepping onto the pile, whatever the search says.
        { new(PositionOnline, EnteringTile), true },
        { new(PositionFinding, EnteringTile), true },
        { new(PositionOff, EnteringTile), true },
        { new(PositionOff, ExitSucceeded), false },
        { new(PositionOnline, ExitSucceeded), false },
        { new(PositionFailed, ExitSucceeded), false },
        { new(PositionFinding, EnteringFailed), false },
        { new((ChargePositionState)9, ExitSucceeded), null },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Each_report_pauses_driving_or_not_whatever_came_before(ChargeReport report, bool? pause) =>
        Assert.Equal(pause, ChargingTable.StepFor(report).DrivePause);

    /// <summary>
    /// These must stay above Runs: static fields are initialized in the order they are written, so
    /// rows built earlier would hold unset reports. Finding, Found and NotFound differ from Walks
    /// only in the search position, and Entering keeps the pile found, so a row changes one thing
    /// at a time.
    /// </summary>
    private static readonly ChargeReport Walks = new(PositionOff, ExitSucceeded), Docked = new(PositionOff, EnterSucceeded),
        Finding = new(PositionFinding, ExitSucceeded), Found = new(PositionOnline, ExitSucceeded),
        NotFound = new(PositionFailed, ExitSucceeded), Entering = new(PositionOnline, EnteringTile),
        Leaving = new(PositionOff, ExitingTile);

    /// <summary>What was asked, the report then and the reports after it: what is told, and how often it is called off.</summary>
    public static readonly TheoryData<DockingAsk, ChargeReport[], Phrase[], int> Runs = new()
    {
        // Nothing asked: a failure is told and not acted on, also by a robot on its pile.
        { DockingAsk.None, [Walks, NotFound], [Said("find_pile_failure")], 0 },
        { DockingAsk.None, [Docked, Docked with { Position = PositionFailed }], [Said("find_pile_failure")], 0 },
        { DockingAsk.None, [Leaving, new(PositionFinding, ExitFailed)], [ChargingTable.ExitFailed], 0 },
        { DockingAsk.None, [Entering, Walks, Entering, Walks, Entering], [], 0 },
        // A report that flaps, or that goes on failing by the search and then by the step, tells its failure once.
        { DockingAsk.None, [Finding, NotFound, Finding, NotFound, Finding, NotFound], [Said("find_pile_failure")], 0 },
        { DockingAsk.None, [Finding, NotFound, NotFound with { State = EnteringFailed }], [Said("find_pile_failure")], 0 },
        // A search asked for, that fails, is called off; one that failed before the press is not news of it.
        { DockingAsk.Search, [Walks, Finding, NotFound], [Said("find_pile_failure")], 1 },
        { DockingAsk.Search, [NotFound, NotFound, Finding, NotFound], [Said("find_pile_failure")], 1 },
        { DockingAsk.Search, [Walks, Walks, Finding, Found, Finding, Walks], [DockingRun.SearchEnded], 0 },
        { DockingAsk.Search, [Walks, Finding, Found, Entering, Docked], [Said("charge_sucess_hint")], 0 },
        { DockingAsk.CallOff, [Finding, Walks], [], 0 },
        // A step onto the pile is a success only when the robot reports it on the pile.
        { DockingAsk.Enter, [Found, Found, Entering, Docked], [Said("charge_sucess_hint")], 0 },
        { DockingAsk.Enter, [Found, Entering, Docked with { Position = PositionOnline }], [Said("charge_sucess_hint")], 0 },
        { DockingAsk.Enter, [Found, Entering, Walks], [DockingRun.DockingEnded], 0 },
        { DockingAsk.Enter, [Found, Entering, Walks, Entering, Walks, Entering, Walks], [DockingRun.DockingEnded], 0 },
        { DockingAsk.Enter, [Found, Entering, new(PositionFinding, EnteringFailed)], [Said("charge_exit_failure_hint")], 1 },
        { DockingAsk.Enter, [Found, Entering, new(PositionOff, EnteringFailed)], [ChargingTable.PileLost], 0 },
        // Leaving likewise.
        { DockingAsk.Leave, [Docked, Docked, Leaving, Walks], [Said("charge_exit_hint")], 0 },
        { DockingAsk.Leave, [Docked, Leaving, new(PositionOnline, ExitFailed)], [ChargingTable.ExitFailed], 0 },
        { DockingAsk.Leave, [Docked, Leaving, Docked], [DockingRun.LeavingEnded], 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_docking_is_told_as_it_went_and_only_one_asked_here_is_called_off(
        DockingAsk ask, ChargeReport[] reports, Phrase[] told, int callsOff)
    {
        // Example: Enter with Found, Entering, Walks asks at Found, then follows Entering after
        // Found and Walks after Entering. The step ended off the pile, so DockingEnded is told
        // once and nothing is called off.
        var (run, news) = (new DockingRun(), new List<DockingNews>());
        // The first report is the state at the moment of the ask and is not followed itself. That
        // is how a row can start with a failure that is older than the press.
        run.Ask(ask, reports[0]);
        for (var i = 1; i < reports.Length; i++)
            news.Add(run.Follow(reports[i], reports[i - 1]));
        // Reports without news are dropped and the rest compared in order, so a text told twice
        // fails as surely as a missing one.
        Assert.Equal(told, news.Where(one => one.Text is not null).Select(one => one.Text!));
        Assert.Equal(callsOff, news.Count(one => one.CallsOff));
    }

    /// <summary>
    /// With no report before it, a failure may be old, so even one that fails in both position and
    /// state must give empty news.
    /// </summary>
    [Fact]
    public void The_first_report_tells_nothing_of_what_happened_before_the_app_looked() =>
        Assert.Equal(default, new DockingRun().Follow(new(PositionFailed, EnteringFailed), null));

    [Fact]
    public async Task An_operator_steers_to_the_pile_docks_and_leaves()
    {
        await using var app = await Walking();
        var dialog = app.Panel.autoChargeBgImage;
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => dialog.Shown);
        // Confirm stays locked until the robot has found the pile. Driving forward with the dialog
        // open also shows that the search does not pause driving.
        Assert.False(dialog.confirmAutoChargeButton.Interactable);
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);
        app.Scene.Keyboard.Up(Key.W);

        await Confirm(app);
        await app.Until(() => dialog.chargeLoadingBg.IsActive);
        // Driving is tested twice: here during the step, and again after the success text, when
        // the robot stands on the pile.
        await app.StopsDriving();
        await app.Shows("charge_sucess_hint");
        await app.StopsDriving();
        Assert.False(dialog.Shown || app.Panel.postureButton.Shown);
        Assert.Equal("button_Pile_quit", app.Panel.rechargeButton.Icon.Sprite);

        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Panel.exitChargeLoadingPanel.Shown);
        await app.Shows("charge_exit_hint");
        await CanDriveAgain(app);
        // The requests in order: true for the search, true for the step onto the pile, false for
        // leaving it.
        Assert.Equal([true, true, false], DockingRequests(app));
    }

    [Fact]
    public async Task Docking_needs_the_walking_gait_and_can_be_called_off()
    {
        await using var app = await AppHarness.LinkedAsync();
        // The robot is linked but not yet walking, so this press gives a hint and sends nothing;
        // the list at the end holds just the later search and its cancel.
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
        // A search that finds no pile never unlocks the confirm button, so waiting in Confirm
        // would not end. The other faults strike after the pile is found.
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
        // A false request here can come only from the app calling the docking off, as the test
        // presses neither cancel nor leave. A lost pile expects none.
        Assert.Equal(callsOff ? 1 : 0, DockingRequests(app).Count(enter => !enter));
        // The toast has run out after 6 s; a failure told anew by later polls would still show
        // one.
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
        // Set only once the robot is docked, so that the way onto the pile succeeds and just the
        // leaving fails.
        await app.Report(robot => robot with { Faults = RobotFaults.Undocking });

        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Toast == ChargingTable.ExitFailed.In(english));
        app.Look("leaving-failed");
        // A failed exit has to leave the panel in its docked form: the button works again and
        // still offers to leave, the shade is gone, and holding W must not move the robot.
        Assert.Equal(ExitFailed, app.Robot.Docking);
        Assert.True(app.Panel.rechargeButton.Interactable && !app.Panel.exitChargeLoadingPanel.Shown);
        Assert.Equal("button_Pile_quit", app.Panel.rechargeButton.Icon.Sprite);
        app.Scene.Keyboard.Down(Key.W);
        await app.StopsDriving();
        app.Scene.Keyboard.Up(Key.W);

        // With the fault gone, the same button must get the robot off, which shows that the failed
        // try left nothing blocked.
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
        // Replies now lack the charge status, so no later report can close the dialog. Polled
        // makes sure that the app has seen such a reply before cancel is pressed.
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        await app.Polled();

        app.Press(dialog.canelAutoChargeButton);
        // Checked with no wait after the press, then again after 1 s, so that a poll cannot bring
        // the dialog back.
        Assert.False(dialog.Shown);
        await app.Pass(1);
        Assert.False(dialog.Shown);
        Assert.Equal([true, false], DockingRequests(app));
        // Passing null takes the rewrite away, and the reports carry the charge status again.
        app.Simulator.StateService.Rewrite<CommonStatusReply>(null);
        await CanDriveAgain(app);
    }

    [Fact]
    public async Task A_failure_that_comes_with_the_position_off_leaves_the_operator_in_control()
    {
        await using var app = await Walking();
        // The step is seen running first, so that the next report, with position off and a failed
        // entry, is a change that has to release the driving pause.
        await app.Report(robot => robot with { PileSearch = PositionOnline, Docking = EnteringTile });
        await app.Report(robot => robot with { PileSearch = PositionOff, Docking = EnteringFailed });
        await CanDriveAgain(app);

        // Puts the robot on its pile directly, with no docking run. Leaving then fails once and
        // succeeds once the fault is cleared.
        await app.Report(robot => robot with { Docking = EnterSucceeded, Faults = RobotFaults.Undocking });
        app.Press(app.Panel.rechargeButton);
        await app.Until(() => app.Robot.Docking == ExitFailed);
        await app.Report(robot => robot with { Faults = RobotFaults.None });
        app.Press(app.Panel.rechargeButton);
        await app.Shows("charge_exit_hint");
    }

    [Theory]
    [InlineData(RobotFaults.DockingEndsOff, true)]
    [InlineData(RobotFaults.DockingFlaps, true)]
    [InlineData(RobotFaults.DockingFlaps, false)]
    public async Task A_step_onto_the_pile_that_ends_off_it_is_told_once_and_never_as_a_success(RobotFaults fault, bool english)
    {
        await using var app = await Walking(new() { English = english });
        await app.Report(robot => robot with { Faults = fault });
        app.Press(app.Panel.rechargeButton);
        await Confirm(app);
        await app.Until(() => app.Toast == DockingRun.DockingEnded.In(english));
        app.Look($"docking-ended-{fault}");
        // 3 s more give the flapping robot time to enter and drop off again, so the single log
        // line proves that repeats stay silent.
        await app.Pass(3);
        Assert.Single(app.Log.Lines, line => line.Contains(DockingRun.DockingEnded.English));
        Assert.DoesNotContain(app.Log.Lines, line => line.Contains("Docking successful") || line.Contains("exited the charging"));
        // Just the search and the step: a step that ended by itself needs no call-off, so there is
        // no false.
        Assert.Equal([true, true], DockingRequests(app));
    }

    [Fact]
    public async Task A_docked_robot_whose_search_fails_is_told_so_and_stays_docked_with_nothing_sent()
    {
        await using var app = await Walking();
        app.Press(app.Panel.rechargeButton);
        await Confirm(app);
        await app.Shows("charge_sucess_hint");
        // Changes the search position alone. The state stays EnterSucceeded, so the failure is
        // news to tell but no reason to leave the pile.
        await app.Report(robot => robot with { PileSearch = PositionFailed });
        await app.Shows("find_pile_failure");
        await app.Pass(1);
        // Still just the search and the step from docking; a call-off sent here would be the same
        // false request that makes a robot leave its pile.
        Assert.Equal([true, true], DockingRequests(app));
        Assert.Equal(EnterSucceeded, app.Robot.Docking);
        Assert.Equal(("button_Pile_quit", false), (app.Panel.rechargeButton.Icon.Sprite, app.Panel.postureButton.Shown));
        app.Scene.Keyboard.Down(Key.W);
        await app.StopsDriving();
    }

    [Fact]
    public async Task A_walking_robot_that_reports_a_failed_search_that_nobody_asked_for_is_told_and_sent_nothing()
    {
        await using var app = await Walking();
        // Finding is reported before the failure, so the app sees a search start and fail without
        // any press.
        await app.Report(robot => robot with { PileSearch = PositionFinding });
        await app.Report(robot => robot with { PileSearch = PositionFailed });
        await app.Shows("find_pile_failure");
        await app.Report(robot => robot with { PileSearch = PositionOff });
        // Driving has to work before the flapping starts, and the wait below lets the first toast
        // go, so that any toast seen later is a new one.
        await CanDriveAgain(app);

        // A failure that flaps is told once; one that comes back after a calm is news again.
        await app.Until(() => app.Toast is null);
        // Three failures, each followed by position off. Since the toast was gone before the loop,
        // none of them may bring it back.
        for (var flap = 0; flap < 3; flap++)
        {
            await app.Report(robot => robot with { PileSearch = PositionFailed });
            await app.Report(robot => robot with { PileSearch = PositionOff });
        }
        Assert.Null(app.Toast);
        // 10 s with the position off make up the calm, after which the same failure must be told
        // again.
        await app.Pass(10);
        await app.Report(robot => robot with { PileSearch = PositionFailed });
        await app.Shows("find_pile_failure");
        Assert.Empty(DockingRequests(app));
    }

    /// <summary>
    /// Each row pairs a failing step with the search position that the robot reports beside it. The
    /// text must follow from the step: PositionFailed with a failed docking still gives the docking
    /// text and not the one for a pile not found.
    /// </summary>
    public static readonly TheoryData<RobotFaults, ChargePositionState, Phrase> FailuresWithTheirSearch = new()
    {
        { RobotFaults.Docking, PositionFinding, Said("charge_exit_failure_hint") },
        { RobotFaults.Docking, PositionFailed, Said("charge_exit_failure_hint") },
        { RobotFaults.Undocking, PositionOnline, ChargingTable.ExitFailed },
        { RobotFaults.Undocking, PositionFinding, ChargingTable.ExitFailed },
    };

    [Theory]
    [MemberData(nameof(FailuresWithTheirSearch))]
    public async Task A_failure_is_told_once_and_ends_its_spinner_whatever_search_state_comes_with_it(
        RobotFaults fault, ChargePositionState search, Phrase told)
    {
        await using var app = await Walking();
        var leaving = fault == RobotFaults.Undocking;
        app.Press(app.Panel.rechargeButton);
        await Confirm(app);
        if (leaving)
        {
            await app.Shows("charge_sucess_hint");
            // The fault for leaving is set only after docking has succeeded, so it cannot spoil
            // the way in.
            await app.Report(robot => robot with { Faults = fault, FailureSearch = search });
            app.Press(app.Panel.rechargeButton);
        }
        else
        {
            // Confirm has already asked for the step, so the fault is set on the simulator at
            // once, without awaiting a report, to be there before the step ends.
            app.Simulator.Robot.Set(robot => robot with { Faults = fault, FailureSearch = search });
        }
        await app.Until(() => app.Toast == told.English);
        await app.Pass(3);
        // The log is counted because the toast may be gone after 3 s, and a second telling with
        // the same text would not show in it.
        Assert.Single(app.Log.Lines, line => line.Contains("Docking: " + told.English));
        // Neither spinner may outlast the failure, whichever way the robot was going, or the
        // operator would be left waiting.
        Assert.False(app.Panel.exitChargeLoadingPanel.Shown || app.Panel.autoChargeBgImage.chargeLoadingBg.IsActive);
        Assert.True(app.Panel.rechargeButton.Interactable);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public async Task A_step_that_the_robot_reports_for_over_a_minute_is_told_and_the_operator_chooses_again(
        bool leaving, bool english)
    {
        await using var app = await Walking(new() { English = english });
        var (dialog, shade) = (app.Panel.autoChargeBgImage, app.Panel.exitChargeLoadingPanel);
        var notice = app.Panel.dockingStalledNotice;
        app.Press(app.Panel.rechargeButton);
        if (leaving)
        {
            await Confirm(app);
            await app.Shows("charge_sucess_hint");
            // Set after docking, since only the way off the pile is to stall; the other branch
            // sets its fault before the step is confirmed.
            await app.Report(robot => robot with { Faults = RobotFaults.UndockingStalls });
            app.Press(app.Panel.rechargeButton);
            await app.Until(() => shade.IsActive);
        }
        else
        {
            await app.Report(robot => robot with { Faults = RobotFaults.DockingStalls });
            await Confirm(app);
            await app.Until(() => dialog.chargeLoadingBg.IsActive);
        }
        // Both are taken once the spinner shows: the number of docking requests so far, and the
        // time from which the minute is measured.
        var (sent, since) = (app.Count("rcEnterOrExitCharge"), app.Clock.GetTimestamp());
        // At 58 s the spinner must still stand. The wait after it has to end between 59.5 and 61
        // s, which allows for the step having begun slightly before the time was taken.
        await app.Pass(58);
        Assert.True(leaving ? shade.IsActive && !notice.Shown : dialog.chargeLoadingBg.IsActive);
        await app.Until(() => leaving ? notice.IsActive : !dialog.chargeLoadingBg.Shown);
        Assert.InRange(app.Clock.GetElapsedTime(since).TotalSeconds, 59.5, 61);
        // Running overdue must send nothing by itself; the next request has to come from the
        // operator.
        Assert.Equal(sent, app.Count("rcEnterOrExitCharge"));
        app.Look(leaving ? "leaving-overdue" : "docking-overdue");
        if (leaving)
        {
            Assert.Contains(english ? "leaving its pile" : "下桩中", notice.text.Text);
            Assert.False(shade.Shown);
            // The button asks again, and the step has its full time once more.
            app.Press(app.Panel.rechargeButton);
            // The fourth request is the second leave, after search, step and first leave. The
            // shade returning with the notice gone shows that the new wait has begun.
            await app.Until(() => shade.IsActive && !notice.Shown && DockingRequests(app).Count() == 4);
            Assert.Equal([true, true, false, false], DockingRequests(app));
            return;
        }
        Assert.Contains(english ? "Press Cancel" : "取消", dialog.tipChargeText.Text);
        // Cancel sends the one false request, which brings the stalled robot to ExitSucceeded, and
        // driving is free again.
        app.Press(dialog.canelAutoChargeButton);
        await app.Until(() => app.Robot.Docking == ExitSucceeded);
        await CanDriveAgain(app);
        Assert.Equal([true, true, false], DockingRequests(app));
    }

    /// <summary>
    /// Accepts the pile that was found. It needs a search already under way, and waits for the
    /// button to unlock because a press before the pile is reported would not count as a choice.
    /// </summary>
    private static async Task Confirm(AppHarness app)
    {
        var dialog = app.Panel.autoChargeBgImage;
        await app.Until(() => dialog.Shown && dialog.confirmAutoChargeButton.Interactable);
        Assert.Equal(app.Text("recognize_charge_hint"), dialog.tipChargeText.Text);
        app.Press(dialog.confirmAutoChargeButton);
    }

    /// <summary>
    /// Proves control by moving the robot, not just by looking at the panel: the dialog must be
    /// gone, the button usable, and S must give a forward speed of -1. The key is released so that
    /// later steps start at rest.
    /// </summary>
    private static async Task CanDriveAgain(AppHarness app)
    {
        await app.Until(() => !app.Panel.autoChargeBgImage.Shown && app.Panel.rechargeButton.Interactable);
        app.Scene.Keyboard.Down(Key.S);
        await app.Moves(-1, 0, 0);
        app.Scene.Keyboard.Up(Key.S);
    }

    private static Phrase Said(string key) => Texts.Of(key);

    /// <summary>
    /// The docking requests in the order received. True asks for the search and also for the step
    /// onto the pile; false calls a docking off and also asks to leave, so a test tells them apart
    /// by their place in the list.
    /// </summary>
    private static IEnumerable<bool> DockingRequests(AppHarness app) =>
        app.Simulator.Received.Requests<EnableRequest>("rcEnterOrExitCharge").Select(request => request.Enable);
}
