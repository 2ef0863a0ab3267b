using Pralix.Host;
using Rcentry;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Screen;

/// <summary>What the robot reports of its docking: the search for the pile, and stepping onto or off it.</summary>
public readonly record struct ChargeReport(ChargePositionState Position, ChargeSwitchState State)
{
    /// <summary>A robot that reports no search has none going.</summary>
    public ChargeReport Plain() => this with { Position = Position == NullPositionState ? PositionOff : Position };
}

/// <summary>What one report of the docking state does to the driving panel. What is null stays as it is.</summary>
public readonly record struct ChargingStep
{
    public bool? Dialog { get; init; }

    /// <summary>The key of the dialog's text.</summary>
    public string? Hint { get; init; }

    public bool? DialogSpinner { get; init; }

    public bool? CanConfirm { get; init; }

    public bool? ExitSpinner { get; init; }

    public bool? CanRecharge { get; init; }

    public bool? Controls { get; init; }

    public bool? DrivePause { get; init; }

    public bool? OnPile { get; init; }

    /// <summary>The key of a toast.</summary>
    public string? Success { get; init; }

    /// <summary>What failed and why, as an error toast.</summary>
    public Phrase? Failure { get; init; }

    /// <summary>With its failure, the docking is called off.</summary>
    public bool CallsOff { get; init; }
}

public static class ChargingTable
{
    public static readonly Phrase PileLost = new(
        "上桩失败：机器人在上桩途中丢失了充电桩。请将机器人遥控至充电桩正前方1m处后重新上桩。",
        "Docking failed: the robot lost the charging pile while stepping onto it. "
        + "Move it to 1 meter in front of the pile and dock again.");

    public static readonly Phrase ExitFailed = new(
        "下桩失败：机器人未能离开充电桩。请检查机器人和充电桩，再点击充电按钮重试。",
        "Leaving the charging pile failed: the robot did not get off it. "
        + "Check the robot and the pile, then press the charging button to try again.");

    private static readonly ChargingStep Reset = new()
    {
        Dialog = false,
        DialogSpinner = false,
        CanConfirm = true,
        CanRecharge = true,
        Controls = true,
        DrivePause = false,
        OnPile = false,
    };

    private static readonly ChargingStep Entering =
        Dialog("charge_walking_hint") with { DialogSpinner = true, Controls = false, DrivePause = true };

    private static readonly ChargingStep Leaving =
        new() { Dialog = false, ExitSpinner = true, CanRecharge = false, Controls = false, DrivePause = false };

    /// <param name="previous">The report before, if the app has had one.</param>
    public static ChargingStep StepFor(ChargeReport report, ChargeReport? previous)
    {
        var step = Rule(report.Plain());
        // The first report tells what happened before the app was looking.
        if (previous is not { } before)
            return step with { Success = null, Failure = null, CallsOff = false };
        return step with
        {
            Success = before.State != NullChargeSwitchState && before.State != report.State ? step.Success : null,
            // A failure is told once, whether the robot goes on reporting it by the search, by the step or by both.
            Failure = Rule(before.Plain()).Failure is null ? step.Failure : null,
            CallsOff = step.CallsOff && Rule(before.Plain()).Failure is null,
        };
    }

    private static ChargingStep Rule(ChargeReport report) => (report.Position, report.State) switch
    {
        (PositionOff, ExitSucceeded) => Arrival(onPile: false) with { Success = "charge_exit_hint" },
        (PositionOff, EnterSucceeded) => Arrival(onPile: true) with { Success = "charge_sucess_hint" },
        (PositionOff, ExitingTile) => Leaving,
        // Still docked, so that driving stays paused and the button tries leaving again.
        (PositionOff, ChargeSwitchState.ExitFailed) => Arrival(onPile: true) with { Failure = ExitFailed },
        (PositionOff, EnteringFailed) => Reset with { Failure = PileLost },
        (PositionOff, _) => new() { Dialog = false },
        (PositionFinding, _) => Dialog("confirm_charge_hint"),
        (PositionOnline, ExitSucceeded) => Dialog("recognize_charge_hint") with { CanConfirm = true },
        (PositionOnline, EnteringTile) => Entering,
        (PositionOnline, EnteringFailed) => Reset with { Failure = Texts.Of("charge_exit_failure_hint"), CallsOff = true },
        (PositionFailed, _) => Reset with { Failure = Texts.Of("find_pile_failure"), CallsOff = true },
        _ => default,
    };

    private static ChargingStep Arrival(bool onPile) => new()
    {
        Dialog = false,
        ExitSpinner = false,
        CanRecharge = true,
        Controls = true,
        DrivePause = onPile,
        OnPile = onPile,
    };

    private static ChargingStep Dialog(string hint) => new()
    {
        Dialog = true,
        Hint = hint,
        DialogSpinner = false,
        CanConfirm = false,
        CanRecharge = false,
        Controls = true,
        DrivePause = false,
    };
}
