using Pralix.Host;
using Rcentry;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Screen;

/// <summary>What the operator last asked of the docking in this run.</summary>
public enum DockingAsk
{
    None,

    /// <summary>Recharge pressed while walking: look for the pile.</summary>
    Search,

    /// <summary>The dialog confirmed: step onto the pile that was found.</summary>
    Enter,

    /// <summary>Recharge pressed while docked: step off the pile.</summary>
    Leave,

    /// <summary>The dialog cancelled.</summary>
    CallOff,
}

/// <summary>What a report of the docking tells the operator, and whether the docking is to be called off.</summary>
public readonly record struct DockingNews(Phrase? Text, bool IsFailure, bool CallsOff);

/// <summary>
/// Follows the docking that the operator asked for in this run. A success is told only for the step asked and reported
/// finished, a step that ends otherwise is told once, and every failure once, whoever began it; only a docking asked here
/// that fails before the robot is on its pile is called off.
/// </summary>
public sealed class DockingRun
{
    public static readonly Phrase DockingEnded = new(
        "上桩未完成：机器人已不在上桩，也未报告上桩成功或失败。请将机器人遥控至充电桩正前方1m处后重新上桩。",
        "Docking did not finish: the robot no longer reports stepping onto its pile, and reports neither success "
        + "nor failure. Move it to 1 meter in front of the pile and dock again.");

    public static readonly Phrase LeavingEnded = new(
        "下桩未完成：机器人报告仍在充电桩上。点击充电按钮可重试。",
        "Leaving the pile did not finish: the robot reports that it is still on its pile. "
        + "Press the charging button to try again.");

    public static readonly Phrase SearchEnded = new(
        "机器人停止了寻找充电桩，未报告找到或失败。点击充电按钮可重新寻找。",
        "The robot stopped searching for the charging pile without finding it or reporting a failure. "
        + "Press the charging button to search again.");

    /// <summary>Failures and ends told since the last press or calm, so that a report that flaps tells each once.</summary>
    private readonly HashSet<Phrase> told = [];

    /// <summary>The report when the operator asked, which tells nothing of the ask until the robot has moved on.</summary>
    private ChargeReport? askedAt;

    /// <summary>The robot has reported the asked step under way.</summary>
    private bool underWay;

    public DockingAsk Asked { get; private set; }

    /// <param name="report">The latest report, if any has come.</param>
    public void Ask(DockingAsk ask, ChargeReport? report)
    {
        (Asked, askedAt, underWay) = (ask, report?.Plain(), false);
        told.Clear();
    }

    /// <summary>Once the robot has long reported no failure, a failure is news again.</summary>
    public void ForgetFailures() => told.Clear();

    /// <param name="previous">The report before, if the app has had one; the first tells what happened before it looked.</param>
    public DockingNews Follow(ChargeReport report, ChargeReport? previous)
    {
        if (previous is not { } before)
            return default;
        var (now, then) = (report.Plain(), before.Plain());
        Phrase? failure = ChargingTable.FailureOf(now) is { } failed && ChargingTable.FailureOf(then) is null ? failed : null;
        var (ended, success, callsOff) = FollowAsk(now);
        if (failure is { } news && told.Add(news))
            return new(news, IsFailure: true, callsOff);
        if (ended is { } end && told.Add(end))
            return new(end, IsFailure: true, callsOff);
        return new(success, IsFailure: false, callsOff);
    }

    private (Phrase? Ended, Phrase? Success, bool CallsOff) FollowAsk(ChargeReport now)
    {
        if (Asked is DockingAsk.None or DockingAsk.CallOff || (now == askedAt && !underWay))
            return default;
        var ask = Asked;
        if (Finishes(ask, now))
        {
            Asked = DockingAsk.None;
            return (null, Texts.Of(ask == DockingAsk.Leave ? "charge_exit_hint" : "charge_sucess_hint"), false);
        }
        if (Fails(ask, now))
        {
            Asked = DockingAsk.None;
            // Only a search that the robot still reports has anything to call off.
            return (null, null, ask != DockingAsk.Leave && !now.OnPile && now.Position != PositionOff);
        }
        if (GoesOn(ask, now))
        {
            underWay = true;
            return default;
        }
        Asked = DockingAsk.None;
        return (ask switch { DockingAsk.Enter => DockingEnded, DockingAsk.Leave => LeavingEnded, _ => SearchEnded }, null, false);
    }

    /// <summary>A robot that steps onto the pile it found, without waiting for the confirmation, docks all the same.</summary>
    private static bool Finishes(DockingAsk ask, ChargeReport report) =>
        (ask, report.State) is (DockingAsk.Search or DockingAsk.Enter, EnterSucceeded) or (DockingAsk.Leave, ExitSucceeded);

    private static bool Fails(DockingAsk ask, ChargeReport report) => ask == DockingAsk.Leave
        ? report.State == ChargeSwitchState.ExitFailed
        : report.State == EnteringFailed || report.Position == PositionFailed;

    private static bool GoesOn(DockingAsk ask, ChargeReport report) => ask switch
    {
        DockingAsk.Search => report.State == EnteringTile || report.Position is PositionFinding or PositionOnline,
        DockingAsk.Enter => report.State == EnteringTile,
        _ => report.State == ExitingTile,
    };
}
