/*
 * Feeds hand-made SDL events to WindowInput and checks what reaches the controls, the keyboard and
 * the clipboard of a scene. The constructor places a stick, a button and a text field in a scene
 * of 1920 x 1080, reports a fixed window size, gives the window the focus and steps once so that
 * the controls have their places. The tests speak in window pixels, and the helpers at the end
 * wrap them in the event that SDL would send. The tests of the system language at the end need no
 * scene.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;
using SDL;
using static SDL.SDL_EventType;

namespace Pralix.Tests.Desktop;

/// <summary>In a window of 960 x 640, where the scene is half its size and has 50 pixels of letterbox above and below.</summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly TestLog log = new();
    private readonly FakeTextInput system = new();
    private readonly Scene scene;
    private readonly WindowInput input;
    /// <summary>
    /// Only the upward direction has a key, so W alone moves this stick.
    /// </summary>
    private readonly Stick stick = new() { Anchor = Anchors.BottomLeft, Keys = new(Key.W, null, null, null) };
    private readonly Button button = new() { Anchor = Anchors.TopRight, Width = 200, Height = 200 };
    private readonly TextField field = new();
    private int clicks;

    public WindowInputTests()
    {
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log.Log);
        scene = new(new(1920, 1080), new(log.Log), new FakeTimeProvider(), metrics, system);
        scene.Root.Add(stick, button, field);
        button.Clicked += () => clicks++;
        input = new(scene, () => (960, 640));
        Send(SDL_EVENT_WINDOW_FOCUS_GAINED);
        scene.Step();
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The button's 200 x 200 scene units are 100 x 100 pixels in the top right corner, below the
    /// letterbox: x from 860 to 960 and y from 50 to 150. So 55 and 145 hit it, 45 lies in the
    /// letterbox and 155 is just below the button.
    /// </summary>
    [Theory]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, 55, 1)]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, 145, 1)]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, 45, 0)]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, 155, 0)]
    [InlineData(SDLButton.SDL_BUTTON_RIGHT, 100, 0)]
    public void Only_the_left_button_clicks_and_not_in_the_letterbox(SDLButton mouseButton, float y, int expected)
    {
        Click(900, y, mouseButton);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_second_finger_presses_while_the_first_holds_the_stick_until_it_is_cancelled()
    {
        Touch(SDL_EVENT_FINGER_DOWN, 1, 70, 520);
        // Drags 420 pixels upward, far beyond the stick's travel, so the value has to stop at 1.
        // The second finger then taps the button without disturbing it.
        Touch(SDL_EVENT_FINGER_MOTION, 1, 70, 100);
        Touch(SDL_EVENT_FINGER_DOWN, 2, 900, 100);
        Touch(SDL_EVENT_FINGER_UP, 2, 900, 100);
        Assert.Equal(1, clicks);
        Assert.Equal(1, stick.Vertical, 0.001f);

        // A cancelled finger sends no UP, so the stick has to spring back on this event or it
        // would go on driving.
        Touch(SDL_EVENT_FINGER_CANCELED, 1, 70, 100);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void A_key_drives_by_its_place_and_not_again_after_the_focus_was_lost_until_it_is_pressed_anew()
    {
        // The place of W with the letter Z, as on a French keyboard: driving goes by the scancode.
        Press(SDL_Scancode.SDL_SCANCODE_W, SDL_Keycode.SDLK_Z);
        Assert.Equal(1, stick.Vertical);

        Send(SDL_EVENT_WINDOW_FOCUS_LOST);
        Send(SDL_EVENT_WINDOW_FOCUS_GAINED);
        // A repeat comes from a key still held since before the focus was lost, and must not set
        // the stick moving again.
        Press(SDL_Scancode.SDL_SCANCODE_W, SDL_Keycode.SDLK_Z, repeat: true);
        Assert.Equal(0, stick.Vertical);
    }

    [Fact]
    public unsafe void A_field_takes_typed_text_and_shortcuts_by_their_letter()
    {
        Click(480, 320);
        // The text is pinned only while Handle runs, which is as long as the pointer in the event
        // is valid.
        fixed (byte* text = "ab机器\0"u8)
            input.Handle(new() { text = new() { type = SDL_EVENT_TEXT_INPUT, text = text } });
        // Shift and Left select the last character, 器. The next press has the place of B but the
        // letter X, so with Ctrl it must cut; Return then ends the editing.
        Press(SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Keycode.SDLK_LEFT, SDL_Keymod.SDL_KMOD_LSHIFT);
        Press(SDL_Scancode.SDL_SCANCODE_B, SDL_Keycode.SDLK_X, SDL_Keymod.SDL_KMOD_RCTRL);
        Press(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keycode.SDLK_RETURN);

        Assert.Equal(("ab机", "器", false), (field.Text, system.Clipboard, system.IsEditing));
        // Keys pressed during the editing belong to the field and must not also count as keys of
        // the scene.
        Assert.Empty(scene.Keyboard.WentDown);
    }

    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_TAB, SDL_Keycode.SDLK_TAB, SDL_Keymod.SDL_KMOD_NONE, "lower", 0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_TAB, SDL_Keycode.SDLK_TAB, SDL_Keymod.SDL_KMOD_LSHIFT, "upper", 0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keycode.SDLK_RETURN, SDL_Keymod.SDL_KMOD_NONE, null, 1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keycode.SDLK_KP_ENTER, SDL_Keymod.SDL_KMOD_NUM, null, 1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL_Keycode.SDLK_ESCAPE, SDL_Keymod.SDL_KMOD_NONE, null, 0)]
    public void Tab_walks_the_fields_and_Enter_presses_the_confirming_button(
        SDL_Scancode place, SDL_Keycode key, SDL_Keymod modifiers, string? editing, int expectedClicks)
    {
        // The field clicked first is in the centre, with upper at the top edge and lower 200 units
        // beneath it. Tab therefore goes to lower and Shift+Tab to upper. Both Enter keys end the
        // editing and click, even with Num Lock on, while Escape ends it without a click.
        var form = new Panel { IsForm = true, Width = Length.Fill, Height = Length.Fill, ConfirmButton = button };
        var (upper, lower) = (new TextField { Name = "upper", Anchor = Anchors.Top }, new TextField { Name = "lower" });
        (lower.Anchor, lower.Position) = (Anchors.Center, new(0, -200));
        scene.Root.Add(form);
        form.Add(button, field, upper, lower);
        scene.Step();
        Click(480, 320);

        Press(place, key, modifiers);
        // The confirming button is pressed in a frame and not within the key event, so the clicks
        // are counted after a step.
        scene.Step();

        Assert.Equal((editing, expectedClicks), (scene.Keyboard.Editing?.Name, clicks));
        Assert.Equal(editing is not null, system.IsEditing);
    }

    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_PAGEUP, Key.PageUp)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_PAGEDOWN, Key.PageDown)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, Key.LeftArrow)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RIGHT, Key.RightArrow)]
    public void The_keys_that_turn_pages_reach_the_scene(SDL_Scancode place, Key expected)
    {
        // No letter is given, because these keys too are known by their place.
        Press(place, default);

        Assert.Equal([expected], scene.Keyboard.WentDown);
    }

    [Fact]
    public void The_wheel_reaches_the_control_under_the_mouse_with_its_notches()
    {
        var wheel = new WheelRecorder { Anchor = Anchors.BottomRight, Width = 200, Height = 200 };
        scene.Root.Add(wheel);
        scene.Step();

        // The recorder covers x from 860 to 960 and y from 490 to 590, so 900 and 880 hit it and
        // 100 misses; the 3 notches sent there must not be recorded.
        foreach (var (x, notches) in ((float, float)[])[(900, -1), (880, 0.5f), (100, 3)])
            input.Handle(new() { wheel = new() { type = SDL_EVENT_MOUSE_WHEEL, mouse_x = x, mouse_y = 540, y = notches } });

        Assert.Equal([-1, 0.5f], wheel.Notches);
    }

    /// <summary>
    /// LC_ALL and LC_MESSAGES outweigh LANG. LANGUAGE comes before an ordinary locale, and its
    /// first entry decides, so zh_CN:en is not English; with the C locale it is ignored.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("LANG=C.UTF-8 LANGUAGE=zh_CN", true)]
    [InlineData("LANG=zh_CN.UTF-8 LC_ALL=POSIX", true)]
    [InlineData("LANG=en_GB.UTF-8 LC_ALL=", true)]
    [InlineData("LANG=en_US.UTF-8 LANGUAGE=zh_CN:en", false)]
    [InlineData("LANG=en_US.UTF-8 LC_MESSAGES=de_DE", false)]
    public void The_language_is_the_locale_s(string environment, bool isEnglish)
    {
        var variables = environment.Split(' ').Select(entry => entry.Split('=')).ToDictionary(pair => pair[0], pair => pair[^1]);

        Assert.Equal(isEnglish, SystemLanguage.IsEnglish(variables.GetValueOrDefault));
    }

    private void Send(SDL_EventType type) => input.Handle(new() { type = (uint)type });

    private void Click(float x, float y, SDLButton which = SDLButton.SDL_BUTTON_LEFT)
    {
        foreach (var type in new[] { SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_EVENT_MOUSE_BUTTON_UP })
            input.Handle(new() { button = new() { type = type, button = (byte)which, x = x, y = y } });
    }

    /// <summary>
    /// SDL gives finger positions as shares of the window, so pixels are divided by its size: x =
    /// 480 becomes 0.5.
    /// </summary>
    private void Touch(SDL_EventType type, ulong finger, float x, float y) =>
        input.Handle(new() { tfinger = new() { type = type, fingerID = (SDL_FingerID)finger, x = x / 960, y = y / 640 } });

    /// <summary>
    /// Sends only the key going down, so a key stays held until the focus is lost.
    /// </summary>
    private void Press(SDL_Scancode place, SDL_Keycode key, SDL_Keymod modifiers = default, bool repeat = false) =>
        input.Handle(new()
        {
            key = new() { type = SDL_EVENT_KEY_DOWN, scancode = place, key = key, mod = modifiers, repeat = repeat },
        });

    private sealed class WheelRecorder : Control
    {
        public List<float> Notches { get; } = [];

        protected override bool OnWheel(float notches)
        {
            Notches.Add(notches);
            return true;
        }
    }
}
