using System.Runtime.InteropServices;
using Pralix.Host;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>The window cannot be opened; the message is one line for a person.</summary>
public sealed class WindowException(string message) : Exception(message);

/// <summary>SDL's window with the renderer that suits the machine. It is made hidden.</summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private const string Software = "software";
    private const float ShareOfDesktop = 0.9f;

    private static readonly string[] EmulatedGpus = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer"];

    /// <exception cref="WindowException">There is no display, or nothing can draw on it.</exception>
    public SdlWindow(string title, ScreenSize screen, Log log)
    {
        StartVideo(title);
        // Whoever sets SDL_RENDER_DRIVER gets what they ask for.
        var opened = SDL_GetHint(SDL_HINT_RENDER_DRIVER) is { Length: > 0 } chosen
            ? Open(title, screen, chosen)
            : (HasGpu() && Open(title, screen, "opengl,opengles2") && !IsEmulated()) || Open(title, screen, Software);
        if (!opened)
            throw new WindowException($"The window cannot be opened: {SDL_GetError()}");
        SDL_SetWindowMinimumSize(Handle, screen.Width / 4, screen.Height / 4);
        log.Debug($"The window is on {SDL_GetCurrentVideoDriver()} and draws with {SDL_GetRendererName(Renderer)}.");
    }

    public SDL_Window* Handle { get; private set; }

    public SDL_Renderer* Renderer { get; private set; }

    /// <summary>In the units of the mouse, which on a dense display are larger than pixels.</summary>
    public (int Width, int Height) Size
    {
        get
        {
            int width, height;
            SDL_GetWindowSize(Handle, &width, &height);
            return (width, height);
        }
    }

    public void Dispose()
    {
        Close();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }

    private static void StartVideo(string title)
    {
        SDL_SetAppMetadata(title, null, "pralix");
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        // A press on STOP must count also when it is the one that gives the window the focus.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        SDL_SetHint(SDL_HINT_VIDEO_X11_NET_WM_BYPASS_COMPOSITOR, "0");

        // Left to itself SDL falls back on a driver that shows nothing, and the robot would be linked to an unseen app.
        // Wayland's library writes to the console when it finds no desktop. SDL_VIDEO_DRIVER overrides this.
        var hasWayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, hasWayland ? "x11,wayland" : "x11");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new WindowException($"There is no display to open the window on ({SDL_GetError()}). Is DISPLAY set?");
    }

    /// <summary>Asked first, since loading OpenGL only to find it emulated takes long.</summary>
    private static bool HasGpu() => Directory.Exists("/dev/dri") || File.Exists("/dev/nvidiactl") || File.Exists("/dev/dxg");

    /// <summary>OpenGL without a GPU, as on a remote desktop, costs five times as much as SDL's own software renderer.</summary>
    private static bool IsEmulated()
    {
        const uint GlRenderer = 0x1F01;
        var glGetString = (delegate* unmanaged<uint, nint>)SDL_GL_GetProcAddress("glGetString");
        return glGetString is null || Marshal.PtrToStringUTF8(glGetString(GlRenderer)) is not { } name
            || EmulatedGpus.Any(name.Contains);
    }

    private static float ScaleToFit(ScreenSize screen)
    {
        var display = SDL_GetPrimaryDisplay();
        var natural = Math.Max(1, SDL_GetDisplayContentScale(display));
        SDL_Rect desktop;
        return SDL_GetDisplayUsableBounds(display, &desktop)
            ? Math.Min(natural, ShareOfDesktop * new Viewport(screen, desktop.w, desktop.h).Scale)
            : natural;
    }

    private bool Open(string title, ScreenSize screen, string driver)
    {
        Close();
        // Otherwise the software renderer's picture would still go to the screen through OpenGL.
        if (driver == Software && SDL_GetCurrentVideoDriver() == "x11")
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var scale = ScaleToFit(screen);
        Handle = SDL_CreateWindow(title, Viewport.Snap(screen.Width * scale), Viewport.Snap(screen.Height * scale),
            SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_RESIZABLE
            | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        Renderer = Handle is null ? null : SDL_CreateRenderer(Handle, driver);
        return Renderer is not null;
    }

    private void Close()
    {
        if (Renderer is not null)
            SDL_DestroyRenderer(Renderer);
        if (Handle is not null)
            SDL_DestroyWindow(Handle);
        Renderer = null;
        Handle = null;
    }
}
