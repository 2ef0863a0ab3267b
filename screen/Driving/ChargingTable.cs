using Rcentry;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Screen;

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

    /// <summary>The key of an error toast. With it the docking is called off.</summary>
    public string? Failure { get; init; }
}

public static class ChargingTable
{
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

    public static ChargingStep StepFor(ChargePositionState position, ChargeSwitchState state, ChargeSwitchState previous)
    {
        return (position == NullPositionState ? PositionOff : position, state) switch
        {
            (PositionOff, ExitSucceeded) => Arrival(onPile: false) with { Success = IfNews("charge_exit_hint") },
            (PositionOff, EnterSucceeded) => Arrival(onPile: true) with { Success = IfNews("charge_sucess_hint") },
            (PositionOff, ExitingTile) => Leaving,
            (PositionOff, ExitFailed) => new() { Dialog = false, ExitSpinner = false, CanRecharge = true },
            (PositionOff, EnteringFailed) => Reset,
            (PositionOff, _) => new() { Dialog = false },
            (PositionFinding, _) => Dialog("confirm_charge_hint"),
            (PositionOnline, ExitSucceeded) => Dialog("recognize_charge_hint") with { CanConfirm = true },
            (PositionOnline, EnteringTile) => Entering,
            (PositionOnline, EnteringFailed) => Reset with { Failure = IfNews("charge_exit_failure_hint") },
            (PositionFailed, _) => Reset with { Failure = IfNews("find_pile_failure") },
            _ => default,
        };

        // What the first report says happened before the app was looking.
        string? IfNews(string key) => previous != NullChargeSwitchState && previous != state ? key : null;
    }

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
