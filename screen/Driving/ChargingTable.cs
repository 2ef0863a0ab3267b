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

    /// <summary>On its pile, also after leaving it failed.</summary>
    public bool OnPile => State is EnterSucceeded or ChargeSwitchState.ExitFailed;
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
}

/// <summary>How the driving panel shows each docking state that the robot reports, whatever came before it.</summary>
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

    /// <summary>The step onto or off the pile decides first: a robot on its pile stays docked whatever its search says.</summary>
    public static ChargingStep StepFor(ChargeReport report) => report.Plain() switch
    {
        { OnPile: true } => Arrival(onPile: true),
        (_, ExitingTile) => Leaving,
        (_, EnteringTile) => Entering,
        (_, EnteringFailed) or (PositionFailed, _) => Reset,
        (PositionFinding, _) => Dialog("confirm_charge_hint"),
        (PositionOnline, ExitSucceeded) => Dialog("recognize_charge_hint") with { CanConfirm = true },
        (PositionOff, ExitSucceeded) => Arrival(onPile: false),
        (PositionOff, _) => new() { Dialog = false },
        _ => default,
    };

    /// <summary>The failure that a report carries, by the step or by the search; the step's is told first.</summary>
    public static Phrase? FailureOf(ChargeReport report) => report.Plain() switch
    {
        (_, ChargeSwitchState.ExitFailed) => ExitFailed,
        (PositionOff, EnteringFailed) => PileLost,
        (_, EnteringFailed) => Texts.Of("charge_exit_failure_hint"),
        (PositionFailed, _) => Texts.Of("find_pile_failure"),
        _ => null,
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
