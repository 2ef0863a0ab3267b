/*
 * Drags the mouse across a picture viewer in equal steps and checks which picture of the lying
 * posture is shown after the last one; bySwipe selects which of two PictureViewer subclasses takes
 * the drag.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Tests.Screen;

public sealed class PictureViewerTests
{
    [Theory]
    [InlineData(false, -10, 0, 16, "Lying/0_0")]
    [InlineData(false, 10, 0, 15, "Lying/0_29")]
    [InlineData(false, 0.5f, 0, 1, "Lying/0_14")]
    [InlineData(true, -1100, 50, 1, "Lying/0_15")]
    [InlineData(true, -900, 200, 1, "Lying/0_15")]
    [InlineData(true, 1100, 0, 2, "Lying/0_12")]
    [InlineData(true, 1100, 200, 1, "Lying/0_14")]
    public async Task Dragging_turns_the_ring_of_pictures(bool bySwipe, float dx, float dy, int moves, string picture)
    {
        await using var app = await AppHarness.StartAsync();
        app.Log.Expect("There is no artwork");
        PictureViewer viewer = bySwipe ? new SlidingDirection(app.Log.Log) : new SliderEvent(app.Log.Log);
        app.Scene.Root.Add(viewer.Filling());
        viewer.changePosture("Lying");
        app.Clock.Advance(TimeSpan.FromSeconds(0.2));
        app.Frame();

        app.Scene.Pointers.Down(Pointers.Mouse, new(500, 500));
        // Positions are reckoned from the press at 500, so with a dx of 10 the fifteenth move
        // lands at 650, each step being 10 from the last.
        for (var move = 1; move <= moves; move++)
            app.Scene.Pointers.Move(Pointers.Mouse, new(500 + move * dx, 500 + move * dy));
        Assert.Equal(picture, viewer.robotBgImage.Sprite);
    }
}
