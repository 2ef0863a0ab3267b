/*
 * Renders scenes without a window: SdlCanvas paints through a software renderer into a surface in
 * memory, and Read copies that surface out as a bitmap. One static lock is held around the SDL
 * work of all instances, so screens on different threads take turns.
 */
using Pralix.Host;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>The window's software path, drawing into memory.</summary>
public sealed unsafe class MemoryScreen : IDisposable
{
    // SDL keeps its list of renderers and its pixel formats without a lock.
    private static readonly Lock Sdl = new();

    private readonly SDL_Surface* surface;
    private readonly SDL_Renderer* renderer;
    private readonly SdlCanvas canvas;

    public MemoryScreen(int width, int height, DesktopMetrics metrics)
    {
        lock (Sdl)
        {
            surface = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
            renderer = SDL_CreateSoftwareRenderer(surface);
            if (renderer is null)
                throw new InvalidOperationException(SDL_GetError());
            canvas = new(renderer, metrics.Artwork);
        }
    }

    public DrawCounts Counts => canvas.Counts;

    public void Draw(Scene scene)
    {
        lock (Sdl)
            canvas.Show(scene);
    }

    public Bitmap Read()
    {
        var pixels = new byte[surface->w * surface->h * 4];
        fixed (byte* target = pixels)
        {
            lock (Sdl)
            {
                // The surface's rows may be padded to its pitch, while the bitmap's are packed at
                // four bytes a pixel.
                SDL_ConvertPixels(surface->w, surface->h, surface->format, surface->pixels, surface->pitch,
                    SDL_PIXELFORMAT_RGBA32, (nint)target, surface->w * 4);
            }
        }
        return new(surface->w, surface->h, pixels);
    }

    public void Dispose()
    {
        lock (Sdl)
        {
            // Goes from user to used: the textures need the renderer, and the renderer needs the
            // surface.
            canvas.Dispose();
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }
}
