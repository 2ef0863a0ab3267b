/*
 * Builds a scene of two video surfaces, sticks, buttons and a shade, and draws it into memory 300
 * times per median. New video is published ahead of the timed part, which covers one step of the
 * scene and one drawing. The local functions share the scene, the feeds and the screen with the
 * iterator, so the runs build on each other's state and their order matters.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.Benchmarks;

/// <summary>A frame at 1920 x 1080 without a GPU: two 720p streams, both new in each frame, under controls and a shade.</summary>
internal sealed class DrawingCost : Measurements
{
    private const int Frames = 300;

    public override IAsyncEnumerable<Figure> Run() => Measure().ToAsyncEnumerable();

    private static IEnumerable<Figure> Measure()
    {
        var log = new Log(NullLogger.Instance);
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log);
        var scene = new Scene(new(1920, 1080), new(log), TimeProvider.System, metrics, new FakeTextInput());
        VideoFeed[] feeds = [new(), new()];
        for (var side = 0; side < feeds.Length; side++)
        {
            scene.Root.Add(new VideoSurface { Width = 960, Height = 1080, Anchor = new(side, 0.5f), Feed = feeds[side] });
            scene.Root.Add(new Stick { Anchor = new(side, 0.2f) });
            for (var i = 0; i < 8; i++)
                scene.Root.Add(new Button(new($"Button {i}"), "star") { Width = 230, Height = 84, Anchor = new(i / 7f, side) });
        }
        // Added last, so that it covers what is already there.
        scene.Root.Add(new Panel { Width = Length.Fill, Height = Length.Fill, Style = Theme.Shade });
        using var screen = new MemoryScreen(1920, 1080, metrics);

        // A warm-up whose result is dropped: it rasterises the texts and shapes, so that the count
        // taken next is the baseline and a later increase means that something was drawn anew.
        Median(newVideo: true);
        var rasterised = screen.Counts.Texts + screen.Counts.Shapes;
        yield return Figure.AtMost("Drawing: frame with two streams and a shade", Median(newVideo: true), 8, "ms", "half a core");
        yield return Figure.AtMost("Drawing: rasterised anew", screen.Counts.Texts + screen.Counts.Shapes - rasterised, 0, "");
        yield return Figure.Plain("Drawing: frame in which nothing changed", Median(newVideo: false), "ms");

        double Median(bool newVideo) => Enumerable.Range(0, Frames).Select(_ => Frame(newVideo)).ToList().Percentile(50);

        double Frame(bool newVideo)
        {
            // Without new video the list is empty and the feeds keep their last pictures.
            foreach (var feed in newVideo ? feeds : [])
            {
                feed.Begin(1280, 720);
                feed.Publish();
            }
            var start = Stopwatch.GetTimestamp();
            scene.Step();
            screen.Draw(scene);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
