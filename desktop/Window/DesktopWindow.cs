using Pralix.Host;
using SDL;
using static SDL.SDL3;
using static SDL.SDL_EventType;

namespace Pralix.Desktop;

/// <summary>The app's window and its frame loop. The thread that makes it is the UI thread.</summary>
public sealed unsafe partial class DesktopWindow : IDisposable
{
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1.0 / 60);

    private readonly SdlWindow window;
    private readonly SdlCanvas canvas;
    private readonly ScreenSize screen;
    private readonly UiThread ui;
    private readonly TimeProvider time;
    private readonly Log log;

    /// <exception cref="WindowException">There is no display, or nothing can draw on it.</exception>
    public DesktopWindow(ScreenSize screen, Artwork artwork, UiThread ui, TimeProvider time, Log log)
    {
        (this.screen, this.ui, this.time, this.log) = (screen, ui, time, log);
        window = new("Pralix", screen, log);
        canvas = new(window.Renderer, artwork);
    }

    /// <summary>Every event of SDL's, for the devices that live on them.</summary>
    public event Action<SDL_Event>? EventReceived;

    /// <summary>After each turn of the frame loop, once its picture has been handed to the display.</summary>
    public event Action? FrameEnded;

    public DrawCounts Counts => canvas.Counts;

    /// <summary>
    /// Shows the scene until the app asks to end, or the token is cancelled. A close of the window is the scene's to answer.
    /// </summary>
    public void Run(Scene scene, CancellationToken end)
    {
        using var clicks = new RepeatedClicks();
        var input = new WindowInput(scene, () => window.Size);
        var draw = () => canvas.Show(scene);
        SDL_ShowWindow(window.Handle);
        scene.Step();
        ui.Run(draw);
        log.Debug("The first frame is shown.");

        var (start, due) = (time.GetTimestamp(), TimeSpan.Zero);
        while (!isEnding && !end.IsCancellationRequested)
        {
            var isUrgent = HandleEvents(scene, input, wait: due - time.GetElapsedTime(start));
            var now = time.GetElapsedTime(start);
            if (now < due && !isUrgent)
                continue;
            // After an early or a late frame the pace begins anew.
            due = (now < due || now > due + FramePeriod ? now : due) + FramePeriod;

            scene.Step();
            if (!scene.IsPaused)
                ui.Run(draw);
            FrameEnded?.Invoke();
        }
    }

    public void Dispose()
    {
        canvas.Dispose();
        window.Dispose();
    }

    /// <summary>Waits for an event, and hands on all that have come.</summary>
    /// <returns>Whether something was pressed or let go. Only a frame reads these, and a stop must not wait.</returns>
    private bool HandleEvents(Scene scene, WindowInput input, TimeSpan wait)
    {
        var (urgent, milliseconds) = (false, Math.Max(0, (int)Math.Ceiling(wait.TotalMilliseconds)));
        SDL_Event e;
        for (var any = SDL_WaitEventTimeout(&e, milliseconds); any; any = SDL_PollEvent(&e))
        {
            var received = e;
            ui.Run(() => Handle(received, scene, input));
            urgent |= e.Type is SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EVENT_JOYSTICK_BUTTON_DOWN or SDL_EVENT_KEY_UP
                or SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EVENT_MOUSE_BUTTON_UP or SDL_EVENT_FINGER_DOWN or SDL_EVENT_FINGER_UP
                || (e.Type == SDL_EVENT_KEY_DOWN && !e.key.repeat);
        }
        return urgent;
    }

    private void Handle(SDL_Event e, Scene scene, WindowInput input)
    {
        switch (e.Type)
        {
            // The app asks first, as its own return button does. A signal still ends it at once.
            case SDL_EVENT_QUIT or SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                if (!scene.RequestClose())
                    exitApp();
                break;
            case SDL_EVENT_WINDOW_EXPOSED or SDL_EVENT_WINDOW_RESTORED or SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                canvas.Invalidate();
                break;
            case SDL_EVENT_RENDER_DEVICE_RESET:
                canvas.Reset();
                break;
            case SDL_EVENT_RENDER_DEVICE_LOST:
                // A frozen picture would pass for a live one.
                log.Error("The graphics device is lost, so the app ends.");
                exitApp();
                break;
            // A touchpad's fingers move the mouse, and are nowhere on the screen themselves.
            case SDL_EVENT_FINGER_DOWN
                when SDL_GetTouchDeviceType(e.tfinger.touchID) != SDL_TouchDeviceType.SDL_TOUCH_DEVICE_DIRECT:
                return;
        }
        input.Handle(e);
        EventReceived?.Invoke(e);
    }
}
