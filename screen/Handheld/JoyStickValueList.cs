using System.Globalization;
using Hpdentry;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The handheld unit's channel message: what each channel is for, and what its value means.</summary>
public static class JoyStickValueList
{
    public const int Count = 16, Centre = 1500;
    public const int RightX = 0, RightY = 1, Forward = 2, Lateral = 3, RightStickMode = 4, Zoom = 13;

    /// <summary>These act at every change of their value, but the stop only when its value leaves the one at rest.</summary>
    public const int HeightDown = 6, HeightUp = 10, Emergency = 12, SpeedUp = 14, SpeedDown = 15;

    /// <summary>1 at full travel, and more beyond it.</summary>
    public static double Axis(int value) => (float)((long)value - Centre) / 450.0;

    public static Direction DirectionOf(int value) =>
        value > Centre ? Direction.Posi : value < Centre ? Direction.Nega : Direction.Stop;

    /// <summary>The stick's dominant axis moves the camera; the other goes on as it was until it is centred.</summary>
    public static (Direction Pan, Direction Tilt) Aim(int x, int y, Direction pan, Direction tilt)
    {
        var tilting = Math.Abs(Axis(x)) < Math.Abs(Axis(y));
        return (
            !tilting || x == Centre ? DirectionOf(x) : pan,
            y == Centre ? Direction.Stop : !tilting ? tilt : y > Centre ? Direction.Nega : Direction.Posi);
    }

    /// <returns>Nothing for a message with too few values, or with a piece that is not a number.</returns>
    public static int[]? Parse(string input, Log log)
    {
        if (input == "")
        {
            log.Error("Input string is null or empty!");
            return null;
        }

        // An empty piece is kept, to be refused: leaving out any piece would move the later ones to the wrong channels.
        var pieces = input.Trim('[', ']').TrimEnd(',').Split(',');
        var values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
                continue;
            log.Warning($"Failed to parse: {pieces[i]}");
            return null;
        }

        if (values.Length >= Count)
            return values;
        log.Error($"Parsed array length is less than expected ({Count}).");
        return null;
    }
}
