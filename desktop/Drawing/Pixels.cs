/*
 * Converts bitmaps, colours and rectangles between the three libraries' types, and holds the
 * sampling and pixel layout that the drawing code shares.
 */
using Pralix.Host;
using SDL;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>Between the app's pictures and colours, Skia's and SDL's.</summary>
internal static class Pixels
{
    /// <summary>
    /// Mipmaps average the pixels when a picture shrinks a lot, where linear filtering alone would
    /// skip some.
    /// </summary>
    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The form of a <see cref="Bitmap"/>.</summary>
    public static SKImageInfo Rgba(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);

    /// <summary>
    /// The pixels are copied, so the image does not depend on the array; the caller disposes of it.
    /// </summary>
    public static SKImage ToSkia(this Bitmap picture) =>
        SKImage.FromPixelCopy(Rgba(picture.Width, picture.Height), picture.Pixels);

    public static SKColor ToSkia(this Color color) => new(color.R, color.G, color.B, color.A);

    public static SDL_Rect ToSdl(this SKRectI area) => new() { x = area.Left, y = area.Top, w = area.Width, h = area.Height };

    public static SDL_FRect ToSdlFloat(this SKRectI area) =>
        new() { x = area.Left, y = area.Top, w = area.Width, h = area.Height };
}
