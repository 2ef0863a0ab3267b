using Pralix.Host;
using Pralix.Media;

namespace Pralix.Simulator;

/// <summary>What one camera shows. It draws, and its viewers' encoders work, only while someone watches.</summary>
public sealed class SimulatedCamera
{
    public const int FramesPerSecond = 25;

    /// <summary>The start of a pipeline that <see cref="FilmAsync"/> feeds.</summary>
    internal const string Source = FrameSource.Element + " do-timestamp=true max-buffers=2";

    private readonly Func<(GroundScene Scene, Viewpoint View)> look;
    private int viewers;

    internal SimulatedCamera(Func<(GroundScene, Viewpoint)> look) => this.look = look;

    /// <summary>May change while someone watches. H.264 needs even numbers.</summary>
    public ScreenSize Size { get; set; } = new(1280, 720);

    /// <summary>Fills the picture in place of the scene.</summary>
    public Rgb? Colour { get; set; }

    /// <summary>Connections stay up, but no frames are sent.</summary>
    public bool Silent { get; set; }

    /// <summary>May draw on each frame just before it is encoded.</summary>
    public Action<VideoFrame>? Overlay { get; set; }

    public int Viewers => Volatile.Read(ref viewers);

    /// <summary>Feeds one viewer's encoder until stopped. Video runs on the system's clock whatever the robot's is.</summary>
    internal async Task FilmAsync(GObject source, Func<int, YuvMatrix> matrixForHeight, CancellationToken stop)
    {
        var frames = new FrameSource(source, FramesPerSecond);
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / FramesPerSecond));
        using var ending = stop.Register(timer.Dispose);
        VideoFrame? frame = null;
        (GroundScene, Viewpoint)? drawn = null;
        Interlocked.Increment(ref viewers);
        try
        {
            while (await timer.WaitForNextTickAsync(CancellationToken.None))
            {
                if (Silent)
                    continue;
                var size = Size;
                if (frame is null || (frame.Width, frame.Height) != (size.Width, size.Height))
                    (frame, drawn) = (new(size.Width, size.Height) { Matrix = matrixForHeight(size.Height) }, null);
                var (scene, view) = Colour is { } colour ? (GroundScene.Plain(colour), default) : look();
                if (drawn != (scene, view))
                    scene.Draw(frame, view);
                drawn = (scene, view);
                Overlay?.Invoke(frame);
                frames.Push(frame);
            }
        }
        finally
        {
            Interlocked.Decrement(ref viewers);
        }
    }
}
