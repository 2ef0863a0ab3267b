namespace Pralix.Host;

/// <summary>The game pads, which may be plugged in and out at any time. UI thread only.</summary>
public interface IGamePads
{
    /// <summary>One name for each connected pad.</summary>
    IReadOnlyList<string> Names { get; }

    /// <summary>
    /// From -1 to 1, up and right positive; a trigger from 0 to 1. Exactly 0 in the dead zone and without a pad.
    /// </summary>
    float GetAxis(PadAxis axis);

    /// <summary>The buttons that went down since the last call. Asked once in every frame.</summary>
    IReadOnlyList<PadButton> TakePresses();
}

/// <summary>The first two are the left stick's.</summary>
public enum PadAxis { Vertical, Horizontal, Right_X, L_Trigger, R_Trigger, DPad_X, DPad_Y }

/// <summary>
/// The buttons by their numbers; the four face buttons are named by where they sit, whatever is printed on them.
/// </summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, Back, Guide, LeftStick, RightStick, Start }
