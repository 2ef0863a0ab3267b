/*
 * Turns SDL events into calls on the scene: pointer events go to its Pointers, key and text events
 * to its Keyboard, and focus and minimizing to the scene itself. Handle takes one event at a time
 * and passes over those that match no case. Positions go through PointAt, which converts window
 * coordinates to the scene's units. A key press has two routes, chosen by whether the keyboard is
 * editing: CommandOf reads the key by its meaning in the layout, KeyAt by its place on the
 * keyboard.
 */
using System.Numerics;
using Pralix.Host;
using SDL;
using static SDL.SDL_EventType;
using static SDL.SDL_Keycode;
using static SDL.SDL_Scancode;

namespace Pralix.Desktop;

/// <summary>Hands SDL's mouse, finger, key and focus events to the scene.</summary>
public sealed class WindowInput(Scene scene, Func<(int Width, int Height)> windowSize)
{
    public void Handle(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.Button == SDLButton.SDL_BUTTON_LEFT:
                scene.Pointers.Down(Pointers.Mouse, PointAt(e.button.x, e.button.y));
                break;
            case SDL_EVENT_MOUSE_BUTTON_UP when e.button.Button == SDLButton.SDL_BUTTON_LEFT:
                scene.Pointers.Up(Pointers.Mouse, PointAt(e.button.x, e.button.y));
                break;
            case SDL_EVENT_MOUSE_MOTION:
                scene.Pointers.Move(Pointers.Mouse, PointAt(e.motion.x, e.motion.y));
                break;
            case SDL_EVENT_MOUSE_WHEEL:
                scene.Pointers.Wheel(PointAt(e.wheel.mouse_x, e.wheel.mouse_y), e.wheel.y);
                break;
            case SDL_EVENT_WINDOW_MOUSE_LEAVE:
                scene.Pointers.MouseLeft();
                break;
            case SDL_EVENT_FINGER_DOWN:
                scene.Pointers.Down(IdOf(e.tfinger), PointOf(e.tfinger));
                break;
            case SDL_EVENT_FINGER_MOTION:
                scene.Pointers.Move(IdOf(e.tfinger), PointOf(e.tfinger));
                break;
            case SDL_EVENT_FINGER_UP:
                scene.Pointers.Up(IdOf(e.tfinger), PointOf(e.tfinger));
                break;
            case SDL_EVENT_FINGER_CANCELED:
                scene.Pointers.Cancel(IdOf(e.tfinger));
                break;
            // While editing, this case takes every key press, even one that gives no command, so
            // typing W does not reach Keyboard.Down below; the letter itself arrives as text
            // input. Repeats are let through, so a held Backspace goes on deleting.
            case SDL_EVENT_KEY_DOWN when scene.Keyboard.Editing is not null:
                if (CommandOf(e.key) is { } command)
                    scene.Keyboard.Edit(command, extendSelection: (e.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);
                break;
            // A key that is still held from typing, or from another window, must not begin to drive.
            case SDL_EVENT_KEY_DOWN when !e.key.repeat && KeyAt(e.key.scancode) is { } key:
                scene.Keyboard.Down(key);
                break;
            // Not tied to editing, so a key that was down when editing began is still released.
            case SDL_EVENT_KEY_UP when KeyAt(e.key.scancode) is { } key:
                scene.Keyboard.Up(key);
                break;
            case SDL_EVENT_TEXT_INPUT:
                scene.Keyboard.Type(e.text.GetText() ?? "");
                break;
            case SDL_EVENT_TEXT_EDITING:
                scene.Keyboard.Compose(e.edit.GetText() ?? "");
                break;
            case SDL_EVENT_WINDOW_FOCUS_GAINED or SDL_EVENT_WINDOW_FOCUS_LOST:
                scene.SetFocus(e.Type == SDL_EVENT_WINDOW_FOCUS_GAINED);
                break;
            case SDL_EVENT_WINDOW_MINIMIZED:
                scene.SetPaused(true);
                break;
            // A minimized window may come back maximized, so either event ends the pause.
            case SDL_EVENT_WINDOW_RESTORED or SDL_EVENT_WINDOW_MAXIMIZED:
                scene.SetPaused(false);
                break;
        }
    }

    /// <summary>
    /// Letters are reckoned by offset, which needs Key to list A to Z in the same unbroken order as
    /// SDL: W lies 22 places after A and gives Key.A + 22. A place without an entry gives null, and
    /// the guards in Handle then drop the event.
    /// </summary>
    private static Key? KeyAt(SDL_Scancode place) => place switch
    {
        >= SDL_SCANCODE_A and <= SDL_SCANCODE_Z => Key.A + (place - SDL_SCANCODE_A),
        SDL_SCANCODE_SPACE => Key.Space,
        SDL_SCANCODE_RETURN or SDL_SCANCODE_KP_ENTER => Key.Return,
        SDL_SCANCODE_ESCAPE => Key.Escape,
        SDL_SCANCODE_TAB => Key.Tab,
        SDL_SCANCODE_BACKSPACE => Key.Backspace,
        SDL_SCANCODE_UP => Key.UpArrow,
        SDL_SCANCODE_DOWN => Key.DownArrow,
        SDL_SCANCODE_LEFT => Key.LeftArrow,
        SDL_SCANCODE_RIGHT => Key.RightArrow,
        SDL_SCANCODE_PAGEUP => Key.PageUp,
        SDL_SCANCODE_PAGEDOWN => Key.PageDown,
        _ => null,
    };

    /// <summary>
    /// The first matching arm wins, so their order matters: Ctrl+Insert copies and Shift+Insert
    /// pastes, but with both held the copy arm is met first. Plain letters give null and are left
    /// to the text events.
    /// </summary>
    private static EditCommand? CommandOf(SDL_KeyboardEvent e) =>
        (e.key, control: (e.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0, shift: (e.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) switch
        {
            (SDLK_A, true, _) => EditCommand.SelectAll,
            (SDLK_C or SDLK_INSERT, true, _) => EditCommand.Copy,
            (SDLK_X, true, _) => EditCommand.Cut,
            (SDLK_V, true, _) or (SDLK_INSERT, _, true) => EditCommand.Paste,
            (SDLK_LEFT, _, _) => EditCommand.Left,
            (SDLK_RIGHT, _, _) => EditCommand.Right,
            (SDLK_HOME, _, _) => EditCommand.Home,
            (SDLK_END, _, _) => EditCommand.End,
            (SDLK_BACKSPACE, _, _) => EditCommand.Backspace,
            (SDLK_DELETE, _, _) => EditCommand.Delete,
            (SDLK_RETURN or SDLK_KP_ENTER, _, _) => EditCommand.Confirm,
            (SDLK_ESCAPE, _, _) => EditCommand.Finish,
            (SDLK_TAB, _, true) => EditCommand.Previous,
            (SDLK_TAB, _, false) => EditCommand.Next,
            _ => null,
        };

    /// <summary>Each touch screen counts its fingers by itself.</summary>
    private static long IdOf(SDL_TouchFingerEvent finger) =>
        (((long)finger.touchID << 32) ^ (long)finger.fingerID) & long.MaxValue;

    /// <summary>
    /// SDL gives a finger's place as a fraction of the window, so it is scaled up first: 0.5 across
    /// a window 1280 wide is 640.
    /// </summary>
    private Vector2 PointOf(SDL_TouchFingerEvent finger)
    {
        var (width, height) = windowSize();
        return PointAt(finger.x * width, finger.y * height);
    }

    private Vector2 PointAt(float x, float y)
    {
        // Asked anew for each point, so a resized window counts from the next event on.
        var (width, height) = windowSize();
        return new Viewport(scene.Size, width, height).ToUnits(new(x, y));
    }
}
