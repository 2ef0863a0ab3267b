/*
 * Picks one random action at a time and carries it out on the app's pointers, keyboard, window,
 * gamepads or handheld remote. Act draws the action with weights that depend on the scene's
 * present state, and the action then draws its own target and values from the same Random.
 * Fingers, keys and sticks may stay held from one action to the next, so that odd combinations
 * build up. LetGo ends that by releasing fingers and keys and centring the axes.
 */
using System.Numerics;
using Pralix.Host;
using static Pralix.Screen.JoyStickValueList;

namespace Pralix.Tests.Abuse;

/// <summary>Works every input of the app without any plan. Each action returns a line that says what it was.</summary>
internal sealed class RandomOperator(AppHarness app, Random random)
{
    private static readonly long[] Fingers = [Pointers.Mouse, 1, 2, 3];
    private static readonly int[] HandheldAxes = [RightX, RightY, Forward, Lateral, Zoom];
    private static readonly int[] HandheldButtons = [RightStickMode, HeightDown, HeightUp, Emergency, SpeedUp, SpeedDown];
    private static readonly string[] Words = ["a", "0", " ", "@", "://", "机器人", "😀", "e\u0301", "\n", "\t", "{0}", new('W', 300)];

    /// <summary>
    /// Where each finger that is down was last put. Drag moves from there, and Lift and LetGo
    /// release there.
    /// </summary>
    private readonly Dictionary<long, Vector2> fingersDown = [];

    private Scene Scene => app.Scene;

    /// <summary>
    /// Weights are relative to each other: typing has 5 while no field is edited and 600 while one
    /// is, against 300 for an aimed click. The choices are functions, so only the drawn one runs,
    /// and Aim looks for controls only when it is needed.
    /// </summary>
    public string Act() => random.Weighted<Func<string>>(
        (300, () => Click(Aim())),
        (40, () => Click(Anywhere())),
        (70, () => Touch(random.OneIn(4) ? Anywhere() : Aim())),
        (90, Drag),
        (60, Lift),
        (20, Wheel),
        (90, FlipKey),
        (Scene.Keyboard.Editing is null ? 5 : 600, Type),
        (Scene.HasFocus ? 8 : 150, Focus),
        (Scene.IsPaused ? 100 : 3, Minimise),
        (10, Plug),
        (50, PushPad),
        (25, PressPad),
        (Scene.Size == ScreenSize.Handheld ? 120 : 2, Handheld))();

    /// <summary>
    /// Every key and pad axis is released, held or not, so nothing depends on which were in use. Of
    /// the handheld remote only the axes are centred; its buttons keep their last value.
    /// </summary>
    public void LetGo()
    {
        foreach (var (finger, point) in fingersDown)
            Scene.Pointers.Up(finger, point);
        fingersDown.Clear();
        Array.ForEach(Enum.GetValues<Key>(), Scene.Keyboard.Up);
        Array.ForEach(Enum.GetValues<PadAxis>(), axis => app.Pads.Push(axis, 0));
        app.Handheld.Send([.. HandheldAxes.Select(channel => (channel, Centre))]);
    }

    /// <summary>A little beyond the edges too, as a click in the letterbox is.</summary>
    private Vector2 Anywhere() => new(random.Between(-50, Scene.Size.Width + 50), random.Between(-50, Scene.Size.Height + 50));

    /// <summary>The weights keep the operator mostly on the driving panel, and in the app.</summary>
    private Vector2 Aim()
    {
        // Collected anew for each aim, since any action may have changed which controls can be
        // reached.
        var (controls, driving) = (Scene.Root.Descendants().OfType<Control>().Where(Scene.CanReach).ToList(), app.View.driving);
        // The extra row keeps the list from being empty when no control can be reached, as
        // Weighted would then throw.
        return random.Weighted([.. controls.Select(control => (Weight(control), control.Bounds.Center)), (1, Anywhere())]);

        // The back button's weight grows with the number of controls, so its share stays about the
        // same on crowded screens: among 20 controls it has 120 against 40 for an ordinary one.
        // The confirm button of the return panel is kept rare because it leads out of the app.
        int Weight(Control control) =>
            control == driving.returnPanel.confirmButton ? 1
            : control == driving.returnButton || control == driving.versionInfoButton ? 10
            : control is Button { Icon.Sprite: "back" } ? 6 * controls.Count
            : 40;
    }

    private string Click(Vector2 point)
    {
        // The target is looked up before the press, because the click may change what lies at that
        // point.
        var (finger, target) = (random.Pick(Fingers), Scene.HitTest(point));
        Scene.Pointers.Down(finger, point);
        Scene.Pointers.Up(finger, point);
        // The finger may have been down from an earlier Touch; it is up now, and LetGo must not
        // release it again.
        fingersDown.Remove(finger);
        return $"click {Describe(target)}";
    }

    private string Touch(Vector2 point)
    {
        var (finger, target) = (random.Pick(Fingers), Scene.HitTest(point));
        Scene.Pointers.Down(finger, fingersDown[finger] = point);
        return $"finger {finger} down on {Describe(target)}";
    }

    private string Drag()
    {
        var finger = random.Pick(Fingers);
        // A finger that is not down starts from (0, 0), so its move ends near that corner.
        var near = fingersDown.GetValueOrDefault(finger) + new Vector2(random.Between(-90, 90), random.Between(-90, 90));
        var point = random.OneIn(4) ? Anywhere() : near;
        // Only a finger that is down is recorded; a move alone must not make it count as held.
        if (fingersDown.ContainsKey(finger))
            fingersDown[finger] = point;
        Scene.Pointers.Move(finger, point);
        return $"finger {finger} to {point}";
    }

    private string Lift()
    {
        var finger = random.Pick(Fingers);
        // A finger that is not down is cancelled, and so is one in eight of those that are, to
        // cover touches that end without a release.
        if (fingersDown.Remove(finger, out var point) && !random.OneIn(8))
            Scene.Pointers.Up(finger, point);
        else
            Scene.Pointers.Cancel(finger);
        return $"finger {finger} up";
    }

    private string Wheel()
    {
        Scene.Pointers.Wheel(Anywhere(), random.Between(-8, 8));
        return "wheel";
    }

    private string FlipKey()
    {
        // Three times in four the key is one of W, A, S, D, Q and E, the rest of the time any key.
        var key = random.OneIn(4) ? random.Any<Key>() : Enum.Parse<Key>($"{random.Pick([.. "WASDQE"])}");
        var wasHeld = Scene.Keyboard.IsHeld(key);
        if (wasHeld)
            Scene.Keyboard.Up(key);
        else
            Scene.Keyboard.Down(key);
        return $"key {key} {(wasHeld ? "up" : "down")}";
    }

    private string Type()
    {
        var (keyboard, word) = (Scene.Keyboard, random.Pick(Words));
        var addresses = app.App.Addresses.View;
        // hikPass is left out, so it gets the free typing and editing below.
        if (keyboard.Editing is { } field && addresses.Descendants().Contains(field) && field != addresses.hikPass)
        {
            // The app would connect to what is typed here. So a field is only ever replaced whole: by the simulator's
            // address, by nothing (which means the same), or by a word where only IPv4 addresses are accepted.
            var refusesWords = field == addresses.motionHost || field == addresses.perceptionHost || field == addresses.jetson;
            // Where words are not refused the empty text stands twice in the draw, so it comes up
            // two times in three.
            word = random.Pick(app.Simulator.Address, "", refusesWords ? word : "");
            keyboard.Edit(EditCommand.SelectAll);
            keyboard.Edit(EditCommand.Delete);
            keyboard.Type(word);
        }
        else
        {
            random.Weighted<Action>(
                (4, () => keyboard.Type(word)),
                (1, () => keyboard.Compose(word)),
                (4, () => keyboard.Edit(random.Any<EditCommand>(), extendSelection: random.OneIn(2))))();
        }
        return $"type {word}";
    }

    private string Focus()
    {
        Scene.SetFocus(!Scene.HasFocus);
        return $"focus {Scene.HasFocus}";
    }

    private string Minimise()
    {
        Scene.SetPaused(!Scene.IsPaused);
        // Focus follows the pause: minimising takes it away and coming back restores it, whatever
        // Focus did before.
        Scene.SetFocus(!Scene.IsPaused);
        return $"minimised {Scene.IsPaused}";
    }

    private string Plug()
    {
        // Without a pad one is always plugged in. With one, another joins it one time in five, so
        // several can be present at once.
        if (app.Pads.Names is [] || random.OneIn(5))
            app.Pads.PlugIn(random.Pick("Test pad", "Test pad", ""));
        else
            app.Pads.Unplug();
        return $"{app.Pads.Names.Count} pads";
    }

    private string PushPad()
    {
        // With no pad plugged in, the axis is only ever set to 0.
        var (axis, value) = (random.Any<PadAxis>(), app.Pads.Names is [] ? 0 : random.Pick(0, 1, random.Between(-1, 1)));
        app.Pads.Push(axis, value);
        return $"pad {axis} at {value}";
    }

    private string PressPad()
    {
        var button = random.OneIn(3) ? PadButton.Start : random.Any<PadButton>();
        app.Pads.Press(button);
        return $"pad {button}";
    }

    private string Handheld()
    {
        // Buttons jump between two values. Axes are centred half of the time and otherwise take a
        // value from 1000 to 2000, as the upper bound 2001 is excluded.
        var change = random.OneIn(4)
            ? (random.Pick(HandheldButtons), random.Pick(1050, 1950))
            : (random.Pick(HandheldAxes), random.Pick(Centre, random.Next(1000, 2001)));
        app.Handheld.Send(change);
        return $"handheld {change}";
    }

    /// <summary>
    /// A button's text and icon are added so that the failure history tells buttons apart.
    /// </summary>
    private static string Describe(Node? node) =>
        node is Button button ? $"{node} {button.Label.Text}{button.Icon.Sprite}" : $"{node}";
}
