namespace Pralix.Host;

/// <summary>
/// Shows a feed, whole and undistorted. It goes blank when frames cease or the stream ends, so that an old picture never
/// passes for live.
/// </summary>
public sealed class VideoSurface(string name = "") : Control(name)
{
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(2);

    private long seen;
    private TimeSpan seenAt;

    public VideoFeed? Feed
    {
        get;
        set
        {
            if (field != value)
                (field, seen) = (value, 0);
        }
    }

    /// <summary>Drawn behind the picture and in place of it.</summary>
    public Color Background { get; set; }

    /// <summary>Whether frames are arriving; also true to life while the surface is hidden.</summary>
    public bool HasPicture => seen > 0 && Feed is { HasEnded: false } && Scene?.Clock.Now - seenAt < StaleAfter;

    protected override void OnSceneChanged(Scene? old)
    {
        old?.Stepping -= Watch;
        Scene?.Stepping += Watch;
    }

    protected override void Draw(ICanvas canvas)
    {
        if (Background.A > 0)
            canvas.DrawBox(Bounds, new(Background));
        if (HasPicture)
            canvas.DrawVideo(Feed!, ContentArea);
    }

    private void Watch()
    {
        if (Feed?.Published is { } published && published != seen)
            (seen, seenAt) = (published, Scene!.Clock.Now);
    }
}
