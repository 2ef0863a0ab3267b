/*
 * Sends fake key and button events through the XTest extension over one display connection, which
 * is opened in the constructor and closed by Dispose. Each event is flushed at once.
 */
using System.Runtime.InteropServices;

namespace Pralix.Benchmarks;

/// <summary>Works an X server's keyboard and mouse at once. Starting xdotool would take longer than what is measured.</summary>
internal sealed class Hands : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";

    private readonly nint display;

    public Hands(VirtualDesktop desktop)
    {
        display = XOpenDisplay(desktop.Display);
        if (display == 0)
            throw new IOException($"The display {desktop.Display} cannot be opened.");
    }

    public void Key(char letter, bool down)
    {
        // For a Latin letter the X keysym equals the character code, so 'w' (0x77) can be passed
        // as it is. The server's keymap turns it into a keycode.
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, letter), down, 0);
        // Xlib buffers requests; without the flush the event could stay in this process and spoil
        // the timing.
        XFlush(display);
    }

    public void MouseButton(bool down)
    {
        // Button 1 is the left one, and it acts wherever the pointer already is.
        XTestFakeButtonEvent(display, 1, down, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern void XCloseDisplay(nint display);
    [DllImport(X11)] private static extern void XFlush(nint display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nuint symbol);
    [DllImport(XTest)] private static extern void XTestFakeKeyEvent(nint display, uint key, bool down, nuint delay);
    [DllImport(XTest)] private static extern void XTestFakeButtonEvent(nint display, uint button, bool down, nuint delay);
}
