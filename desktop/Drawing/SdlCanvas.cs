/*
 * Translates a scene from layout units into pixel commands and hands them to the Painter. Show
 * works out the viewport and calls the scene, which calls back the Draw and clip methods here;
 * these append to one list, leaving out what the clip hides. The list is then compared with the
 * last painted one and, if different, swapped with it, painted and presented. The drawing methods
 * rely on the viewport and the clip stack that Show prepares, so they belong inside a Show call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Pralix.Host;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>
/// Shows a scene on an SDL renderer. A frame is first written down as commands, and is painted only when they differ
/// from those of the frame before.
/// </summary>
internal sealed unsafe class SdlCanvas : ICanvas, IDisposable
{
    private readonly SDL_Renderer* renderer;
    private readonly TextureCache textures;
    private readonly Painter painter;
    private readonly Stack<SKRectI> clips = [];
    private List<DrawCommand> commands = [], shown = [];
    private Viewport viewport;

    public SdlCanvas(SDL_Renderer* renderer, Artwork artwork)
    {
        this.renderer = renderer;
        // Counts already exists here, because property initialisers run before the constructor's
        // body.
        textures = new(renderer, artwork, Counts);
        painter = new(renderer, textures);
    }

    public DrawCounts Counts { get; } = new();

    public void Show(Scene scene)
    {
        int width, height;
        SDL_GetRenderOutputSize(renderer, &width, &height);
        // Sizes in pixels depend on the viewport, so after a change the old textures no longer
        // fit.
        if (new Viewport(scene.Size, width, height) is var current && current != viewport)
        {
            viewport = current;
            Reset();
        }

        // After a swap this list still holds an older frame. The two lists take turns, which
        // reuses their memory.
        commands.Clear();
        clips.Clear();
        clips.Push(viewport.Area);
        scene.Draw(this);
        if (CollectionsMarshal.AsSpan(commands).SequenceEqual(CollectionsMarshal.AsSpan(shown)))
            return;

        (shown, commands) = (commands, shown);
        painter.Paint(shown, viewport, scene.Ui);
        SDL_RenderPresent(renderer);
        Counts.Frames++;
        textures.EvictUnused();
    }

    /// <summary>Has the next frame painted even when nothing has changed.</summary>
    public void Invalidate() => shown.Clear();

    /// <summary>Makes every texture anew for the next frame.</summary>
    public void Reset()
    {
        Invalidate();
        textures.Clear();
    }

    public void Dispose() => textures.Clear();

    public void DrawBox(Rect area, BoxStyle style)
    {
        // A radius of at least half the longer side makes a circle, such as 20 by 20 with radius
        // 10. It must stay as wide as it is high, hence the conversion that keeps the size.
        var isCircle = style.Radius * 2 >= Math.Max(area.Width, area.Height);
        var pixels = isCircle ? viewport.ToPixelsKeepingSize(area) : viewport.ToPixels(area);
        // A hairline must not vanish in a small window.
        if (area is { Width: >= 1, Height: >= 1 })
            pixels.Size = new(Math.Max(1, pixels.Width), Math.Max(1, pixels.Height));
        var half = Math.Min(pixels.Width, pixels.Height) / 2;
        // A visible border gets at least one pixel. Below, radius and border are capped at half
        // the shorter side, so that opposite corners cannot overlap.
        var border = style.Border.A > 0 && style.BorderWidth > 0 ? Math.Max(1, viewport.ToPixels(style.BorderWidth)) : 0;
        style = style with { Radius = Math.Min(half, viewport.ToPixels(style.Radius)), BorderWidth = Math.Min(half, border) };

        // An opaque box without rounding that covers the whole viewport hides all that was drawn
        // so far, so the earlier commands can go.
        var hidesEverything = style is { Fill.A: 255, Radius: 0 } && SKRectI.Intersect(pixels, clips.Peek()) == viewport.Area;
        if (hidesEverything)
            commands.Clear();
        Add(new(DrawKind.Box, Box: style), pixels, Color.White);
    }

    public void DrawText(string line, Vector2 start, Font font, Color color)
    {
        var inPixels = font with { Size = font.Size * viewport.Scale };
        var at = viewport.ToPixels(start);
        // The start marks the middle of the capitals' height. With a cap height of 0.7 and a size
        // of 20 the baseline lies 7 pixels lower. The Latin face decides for every script, so
        // mixed lines share one baseline.
        var baseline = Viewport.Snap(at.Y + Typefaces.Latin(font.Weight).CapHeight * inPixels.Size / 2);
        var (clip, origin) = (clips.Peek(), SKRectI.Create(Viewport.Snap(at.X), baseline, 0, 0));
        // The text is not measured here; it is taken to reach at most two sizes above the baseline
        // and one below. With size 20 and baseline 100, it is dropped if the clip ends by 60 or
        // begins at 120 or later.
        if (baseline + inPixels.Size > clip.Top && baseline - 2 * inPixels.Size < clip.Bottom && !clip.IsEmpty)
            commands.Add(new(new(DrawKind.Text, line, Font: inPixels), origin, clip, color, 0));
    }

    public void DrawSprite(string name, Rect area, Color tint) => AddPicture(DrawKind.Sprite, name, area, tint);

    public void DrawBitmap(Bitmap picture, Rect area) => AddPicture(DrawKind.Bitmap, picture, area, Color.White);

    public void DrawVideo(VideoFeed feed, Rect area)
    {
        // A feed without a frame draws nothing. The frame's number goes into the command, so a new
        // frame makes the lists differ and gets painted.
        if (feed.Newest() is ({ } frame, var number))
            Add(new(DrawKind.Video, feed), viewport.ToPixels(area.Fit(new(frame.Width, frame.Height))), Color.White, number);
    }

    /// <summary>
    /// Intersecting with the current clip means that an inner clip can only narrow it. Each push
    /// needs its PopClip, or the later commands keep the narrower clip.
    /// </summary>
    public void PushClip(Rect area) => clips.Push(SKRectI.Intersect(clips.Peek(), viewport.ToPixels(area)));

    public void PopClip() => clips.Pop();

    private void AddPicture(DrawKind kind, object source, Rect area, Color tint)
    {
        var pixels = viewport.ToPixelsKeepingSize(area);
        // The size in the look equals that of the area, so the texture is made for exactly these
        // pixels and copied unscaled.
        Add(new(kind, source, pixels.Size), pixels, tint);
    }

    private void Add(Look look, SKRectI area, Color tint, long videoFrame = 0)
    {
        if (area is { Width: > 0, Height: > 0 } && area.IntersectsWith(clips.Peek()))
            commands.Add(new(look, area, clips.Peek(), tint, videoFrame));
    }
}
