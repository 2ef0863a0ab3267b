/*
 * Shows the robot as a ring of pictures that the pointer turns. The base class holds the folder
 * and the index, and Turn writes both into the sprite name; the two subclasses only decide when a
 * drag counts as a step, and which way.
 */
using System.Numerics;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Turns a ring of thirty pictures of the robot, "folder/0_0" to "folder/0_29", under the pointer.</summary>
public abstract class PictureViewer : Control
{
    protected const int Count = 30;

    private string folder = "Lying";
    private int index = 14;

    protected PictureViewer() => Add(robotBgImage);

    public Image robotBgImage { get; } = new();

    protected override bool KeepsDrag => true;

    /// <summary>
    /// The index is kept, so the new posture appears from the same angle. Turn(0) is what redraws
    /// it.
    /// </summary>
    public void changePosture(string postureFolder)
    {
        folder = postureFolder;
        Turn(0);
    }

    protected void Turn(int steps)
    {
        // Adding Count keeps the remainder from going negative: from 0, a step of -1 gives 29.
        index = (index + steps + Count) % Count;
        robotBgImage.Sprite = $"{folder}/0_{index}";
    }
}

/// <summary>Turns by a picture for a movement of the pointer, against its direction.</summary>
public sealed class SliderEvent(Log log) : PictureViewer
{
    private const int deltaDistance = 2;

    private float lastX;

    protected override void OnPress(Vector2 point) => lastX = point.X;

    protected override void OnDrag(Vector2 point)
    {
        var dx = point.X - lastX;
        // Updated before the test below, so a movement that is dropped is not added to the next
        // one.
        lastX = point.X;
        log.Trace($"deltaIndex: {(int)(dx / 1920 * Count)}");
        // Counts tenths, cut to a whole number: 3 gives 30 and turns, 0.5 gives 5 and does not.
        if (dx == 0 || (int)(dx * 10) % deltaDistance != 0)
            return;
        // One picture however far the pointer moved.
        Turn(-Math.Sign(dx));
        log.Trace(robotBgImage.Sprite);
    }
}

/// <summary>Turns by a picture for a long, quick swipe to the side.</summary>
public sealed class SlidingDirection(Log log) : PictureViewer
{
    private const float slidingDistance = 1000;

    private static readonly TimeSpan offsetTime = TimeSpan.FromSeconds(0.1);

    private Vector2 firstTouch;
    private TimeSpan timer;

    public enum SlideVector { None, Up, Down, Left, Right }

    protected override void OnPress(Vector2 point) => firstTouch = point;

    protected override void OnDrag(Vector2 point)
    {
        timer += Scene!.Clock.FrameTime;
        // The swipe is judged once per window of just over 0.1 s, then measured afresh from the
        // current point.
        if (timer <= offsetTime)
            return;
        // Start minus end, so a swipe to the left has a positive X: from 1500 to 300 on a level
        // line gives 1200 and turns by 1.
        var swipe = firstTouch - point;
        var left = swipe.X > swipe.Y + slidingDistance && swipe.X > -swipe.Y - slidingDistance;
        if (left || -swipe.X > Math.Abs(swipe.Y) + slidingDistance)
        {
            log.Debug(left ? "left" : "right");
            Turn(left ? 1 : -1);
        }
        (timer, firstTouch) = (TimeSpan.Zero, point);
    }
}
