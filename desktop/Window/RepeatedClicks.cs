using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>
/// Under X11 a click reaches SDL straight from the device, and again once the window manager has passed it on. When that
/// happens after the button is up, SDL reports two clicks, and the second would release the stop that the first has set.
/// Both carry the same server time, by which the second is dropped.
/// </summary>
internal sealed unsafe class RepeatedClicks : IDisposable
{
    private const int ButtonPress = 4, GenericEvent = 35;

    /// <summary>In milliseconds. The server's time wraps round, so "earlier" needs a limit.</summary>
    private const uint LongestDelay = 60_000;

    private readonly Times* times = (Times*)NativeMemory.AllocZeroed((nuint)sizeof(Times));

    public RepeatedClicks()
    {
        SDL_SetX11EventHook(&NoteTime, (nint)times);
        SDL_SetEventFilter(&IsNew, (nint)times);
    }

    public void Dispose()
    {
        SDL_SetEventFilter(null, 0);
        SDL_SetX11EventHook(null, 0);
        NativeMemory.Free(times);
    }

    /// <summary>SDL makes its own event of an X event right after this call.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool NoteTime(nint times, nint received)
    {
        var e = (XEvent*)received;
        ((Times*)times)->Current = e->Type switch
        {
            ButtonPress => e->ButtonTime,
            GenericEvent when e->ExtensionType == ButtonPress && e->Data is not null => e->Data->DeviceTime,
            _ => 0,
        };
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool IsNew(nint state, SDL_Event* e)
    {
        var times = (Times*)state;
        if (e->Type != SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN || e->button.Button != SDLButton.SDL_BUTTON_LEFT
            || times->Current == 0)
            return true;
        if (times->LastPress != 0 && unchecked(times->LastPress - times->Current) < LongestDelay)
            return false;
        times->LastPress = times->Current;
        return true;
    }

    private struct Times
    {
        public uint Current, LastPress;
    }

    /// <summary>Fields of XButtonEvent, XGenericEventCookie and XIDeviceEvent, as they lie on a 64-bit system.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(36)] public int ExtensionType;
        [FieldOffset(40)] public uint DeviceTime;
        [FieldOffset(48)] public XEvent* Data;
        [FieldOffset(56)] public uint ButtonTime;
    }
}
