using Pralix.Host;
using SDL;
using SkiaSharp;
using static SDL.SDL3;
using static SDL.SDL_TextureAccess;

namespace Pralix.Desktop;

/// <summary>
/// A picture in the renderer's hands. Its handle is null where the renderer refused it, and then nothing is drawn.
/// </summary>
internal sealed unsafe class Texture(SDL_Texture* handle, SKSizeI size)
{
    public SDL_Texture* Handle => handle;

    public SKSizeI Size => size;

    /// <summary>From the beginning of a text's baseline to the top left corner.</summary>
    public SKPointI Offset { get; init; }

    public SDL_Colorspace Colorspace { get; init; }

    public long VideoFrame { get; set; }

    public long LastUsed { get; set; }
}

/// <summary>
/// Rasterises each look once, uploads each video frame once, and lets go of what has not been drawn for a while.
/// </summary>
internal sealed unsafe class TextureCache(SDL_Renderer* renderer, Artwork artwork, DrawCounts counts)
{
    // Longer than a turn of the loading spinner.
    private const int FramesKept = 120;
    private const int WidestText = 16384, LargeArtwork = 256;

    /// <summary>
    /// A video texture takes longer than a frame to make, so a stream that reconnects gets the one it had, and the
    /// first-person view that of the splash clip, which has its size.
    /// </summary>
    private const int VideoTexturesKept = 3;

    private readonly Dictionary<Look, Texture> textures = [];

    public Texture Get(in Look look)
    {
        if (!textures.TryGetValue(look, out var texture))
            textures[look] = texture = look.Kind == DrawKind.Text ? RasteriseText(look) : RasteriseShape(look);
        texture.LastUsed = counts.Frames;
        return texture;
    }

    /// <summary>The newest frame of a feed that has one.</summary>
    public Texture Get(VideoFeed feed)
    {
        var (frame, number) = feed.Newest();
        var look = new Look(DrawKind.Video, feed);
        var (size, colorspace) = (new SKSizeI(frame!.Width, frame.Height), ColorspaceOf(frame));
        if (!textures.TryGetValue(look, out var texture) || texture.Size != size || texture.Colorspace != colorspace)
        {
            Remove(look);
            textures[look] = texture =
                TakeIdleVideo(size, colorspace) ?? new(CreateYuv(size, colorspace), size) { Colorspace = colorspace };
        }
        if (texture.VideoFrame != number)
        {
            fixed (byte* y = frame.Y, u = frame.U, v = frame.V)
                SDL_UpdateYUVTexture(texture.Handle, null, y, frame.Width, u, frame.ChromaWidth, v, frame.ChromaWidth);
            texture.VideoFrame = number;
            counts.VideoFrames++;
        }
        texture.LastUsed = counts.Frames;
        return texture;
    }

    public void EvictUnused()
    {
        var videos = 0;
        foreach (var (look, texture) in textures)
        {
            // Large artwork is slow to rasterise and there is little of it; the backdrop is needed whenever video drops out.
            var isKept = look.Kind == DrawKind.Video
                ? ++videos <= VideoTexturesKept
                : look is { Kind: DrawKind.Sprite, Size: { Width: > LargeArtwork, Height: > LargeArtwork } };
            if (!isKept && counts.Frames - texture.LastUsed > FramesKept)
                Remove(look);
        }
        counts.Textures = textures.Count;
    }

    public void Clear()
    {
        foreach (var look in textures.Keys)
            Remove(look);
    }

    /// <summary>Takes over the texture of a feed that has not been drawn in this frame.</summary>
    private Texture? TakeIdleVideo(SKSizeI size, SDL_Colorspace colorspace)
    {
        foreach (var (look, texture) in textures)
        {
            if (look.Kind != DrawKind.Video || texture.LastUsed == counts.Frames
                || texture.Size != size || texture.Colorspace != colorspace)
                continue;
            textures.Remove(look);
            texture.VideoFrame = 0;
            return texture;
        }
        return null;
    }

    private void Remove(Look look)
    {
        if (textures.Remove(look, out var texture))
            SDL_DestroyTexture(texture.Handle);
    }

    private Texture RasteriseText(Look look)
    {
        counts.Texts++;
        var font = look.Font;
        var line = new ShapedLine((string)look.Source!, font);
        var (side, above, below) = ((int)(font.Size / 8) + 1, (int)(font.Size * 1.05f) + 1, (int)(font.Size * 0.3f) + 1);
        var size = new SKSizeI(Math.Min(WidestText, (int)MathF.Ceiling(line.Width) + 2 * side), above + below);
        return new(Rasterise(size, canvas => line.Draw(canvas, new(side, above))), size) { Offset = new(-side, -above) };
    }

    private Texture RasteriseShape(Look look)
    {
        counts.Shapes++;
        return new(Rasterise(look.Size, Draw), look.Size);

        void Draw(SKCanvas canvas)
        {
            var area = SKRect.Create(look.Size);
            if (look.Source is string name)
            {
                artwork.Draw(name, canvas, look.Size.Width, look.Size.Height);
            }
            else if (look.Source is Bitmap picture)
            {
                using var image = picture.ToSkia();
                canvas.DrawImage(image, area, Pixels.Smooth);
            }
            else
            {
                DrawBox(canvas, area, look.Box);
            }
        }
    }

    private static void DrawBox(SKCanvas canvas, SKRect area, BoxStyle style)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = style.Fill.ToSkia() };
        using SKRoundRect outer = new(area, style.Radius), inner = new(outer), filled = new(outer);
        inner.Deflate(style.BorderWidth, style.BorderWidth);
        // The fill must not shine through the smoothed outer edge of a solid border.
        if (style.Border.A == 255)
            filled.Deflate(style.BorderWidth / 2, style.BorderWidth / 2);
        canvas.DrawRoundRect(filled, paint);
        paint.Color = style.Border.ToSkia();
        if (style.BorderWidth > 0)
            canvas.DrawRoundRectDifference(outer, inner, paint);
    }

    private SDL_Texture* Rasterise(SKSizeI size, Action<SKCanvas> draw)
    {
        // SDL's fast blending wants colours that are not premultiplied.
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Bgra8888, SKAlphaType.Premul);
        using SKBitmap drawn = new(info), straight = new(info.WithAlphaType(SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(drawn))
        {
            canvas.Clear();
            draw(canvas);
        }
        using (var pixels = drawn.PeekPixels())
            pixels.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes);

        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_BGRA32, SDL_TEXTUREACCESS_STATIC, size.Width, size.Height);
        SDL_UpdateTexture(texture, null, straight.GetPixels(), straight.RowBytes);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    private SDL_Texture* CreateYuv(SKSizeI size, SDL_Colorspace colorspace)
    {
        var properties = SDL_CreateProperties();
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTURE_CREATE_FORMAT_NUMBER, (long)SDL_PixelFormat.SDL_PIXELFORMAT_IYUV);
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTURE_CREATE_ACCESS_NUMBER, (long)SDL_TEXTUREACCESS_STREAMING);
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTURE_CREATE_COLORSPACE_NUMBER, (long)colorspace);
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTURE_CREATE_WIDTH_NUMBER, size.Width);
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTURE_CREATE_HEIGHT_NUMBER, size.Height);
        var texture = SDL_CreateTextureWithProperties(renderer, properties);
        SDL_DestroyProperties(properties);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        return texture;
    }

    private static SDL_Colorspace ColorspaceOf(VideoFrame frame) => (frame.Matrix, frame.FullRange) switch
    {
        (YuvMatrix.Bt709, true) => SDL_Colorspace.SDL_COLORSPACE_BT709_FULL,
        (YuvMatrix.Bt709, false) => SDL_Colorspace.SDL_COLORSPACE_BT709_LIMITED,
        (_, true) => SDL_Colorspace.SDL_COLORSPACE_BT601_FULL,
        (_, false) => SDL_Colorspace.SDL_COLORSPACE_BT601_LIMITED,
    };
}
