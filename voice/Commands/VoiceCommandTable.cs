using System.Globalization;

namespace Pralix.Voice;

public enum MoveState { none, forward, back, left, right, leftRolling, rightRolling }

/// <summary>What one command text asks of the robot.</summary>
public abstract record VoiceOrder
{
    public sealed record Move(MoveState State, double Forward, double Sideways, double Turn, int Seconds = 0) : VoiceOrder;

    public sealed record Demo(int Mode) : VoiceOrder;

    public sealed record EnableDrives : VoiceOrder;

    public sealed record StandUp : VoiceOrder;

    public sealed record LieDown : VoiceOrder;

    public sealed record Stop : VoiceOrder;

    /// <summary>A move or turn whose number is missing or is none.</summary>
    public sealed record Malformed : VoiceOrder;
}

/// <summary>The command words. A command has only to contain a word, and the first row that matches decides.</summary>
public static class VoiceCommandTable
{
    private const int LongestTurnSeconds = 6;

    private static readonly (string Word, VoiceOrder.Move Move)[] Moves =
    [
        ("前", new(MoveState.forward, 0.4, 0, 0)),
        ("后", new(MoveState.back, -0.4, 0, 0)),
        ("左移", new(MoveState.left, 0, 0.5, 0)),
        ("右移", new(MoveState.right, 0, -0.5, 0)),
        ("左转", new(MoveState.leftRolling, 0, 0, 0.5)),
        ("右转", new(MoveState.rightRolling, 0, 0, -0.5)),
    ];

    private static readonly (string Word, VoiceOrder Order)[] Actions =
    [
        ("启动", new VoiceOrder.EnableDrives()),
        ("起立", new VoiceOrder.StandUp()),
        ("趴下", new VoiceOrder.LieDown()),
        ("停", new VoiceOrder.Stop()),
        ("摇头", new VoiceOrder.Demo(2)),
        ("摆尾", new VoiceOrder.Demo(3)),
        ("作揖", new VoiceOrder.Demo(1)),
        ("招呼", new VoiceOrder.Demo(4)),
    ];

    /// <returns>Null for a command that means nothing, such as "NULL".</returns>
    public static VoiceOrder? Read(string command)
    {
        if (!command.Contains(','))
            return Actions.FirstOrDefault(row => command.Contains(row.Word)).Order;

        var parts = command.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (parts is [] || Moves.FirstOrDefault(row => parts[0].Contains(row.Word)).Move is not { } move)
            return null;
        var parameter = parts.ElementAtOrDefault(1);
        return (move.Turn == 0 ? MoveSeconds(parameter) : TurnSeconds(parameter)) is { } seconds
            ? move with { Seconds = seconds }
            : new VoiceOrder.Malformed();
    }

    private static int? MoveSeconds(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : null;

    /// <summary>The robot turns half a radian in a second.</summary>
    private static int? TurnSeconds(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var radians) && float.IsFinite(radians)
            ? Math.Min((int)(radians * 2), LongestTurnSeconds)
            : null;
}
