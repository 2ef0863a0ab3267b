/*
 * Exercises a scene without a window: behaviours, delayed calls, pointers, scrolling, text
 * editing, Tab order and the layout of labels. The fixture is itself the scene's metrics, with
 * characters 10 wide and sprites 40 square, so expected widths can be worked out by hand. Clicks,
 * ended edits and behaviours add a word to one shared list, and the tests compare its order. Show
 * adds a node and steps the scene, so that its bounds are known before a pointer is aimed at it.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class SceneTests : IDisposable, IMetrics
{
    private readonly TestLog log = new();
    private readonly FakeTimeProvider time = new();
    private readonly FakeTextInput system = new();
    private readonly List<string> events = [];
    private readonly Scene scene;

    public SceneTests()
    {
        scene = new(new(1920, 1080), new UiThread(log.Log), time, this, system);
        // Without the focus, sticks are let go, as the "unfocused" case below shows, so the scene
        // gets it before a test starts.
        scene.SetFocus(true);
    }

    public void Dispose() => log.Dispose();

    /// <summary>How many characters have been measured.</summary>
    private int measured;

    float IMetrics.TextWidth(ReadOnlySpan<char> line, Font font)
    {
        // Counts the work asked of the metrics, which the last test limits. A width of 80 holds 8
        // characters.
        measured += line.Length;
        return line.Length * 10;
    }

    Vector2 IMetrics.SpriteSize(string name) => new(40);

    [Fact]
    public void A_behaviour_follows_its_node_and_its_failure_stops_nothing()
    {
        log.Expect("broken");
        // The behaviour sits on the inner node while only the outer one is shown and hidden, so it
        // has to follow its ancestors too.
        var (outer, inner) = (Show(new Node { Shown = false }), new Node());
        outer.Add(inner);
        scene.Attach(new Recording(inner, events));
        scene.Step();

        // The first showing gives shown, setup and step, the second round only a step, the third
        // hidden, and the fourth shown and step: setup runs once. FrameStep throws in each round
        // it runs, yet later rounds still come.
        foreach (var shown in (bool[])[true, true, false, true])
        {
            outer.Shown = shown;
            scene.Step();
        }
        scene.Quit();

        Assert.Equal("create shown setup step step hidden shown step quit hidden teardown", string.Join(' ', events));
    }

    [Fact]
    public async Task Delayed_calls_and_awaits_run_in_frames_in_the_order_of_their_times()
    {
        var elsewhere = new TaskCompletionSource();
        // Asked for first but due last. Both times have passed by the next step, so the order must
        // come from the due times and not from the order of the calls.
        scene.Clock.Invoke(() => events.Add("late"), TimeSpan.FromSeconds(2));
        scene.Clock.Invoke(Cancelled, TimeSpan.FromSeconds(1));
        // The call is found again by its method, so the same one has to be passed as to Invoke.
        scene.Clock.CancelInvoke(Cancelled);
        scene.Ui.Run(() => Routine().Forget(log.Log));
        scene.Step();
        Assert.Empty(events);

        time.Advance(TimeSpan.FromSeconds(2));
        scene.Step();
        // Completed on another thread. The routine may not go on there but has to wait for the
        // next step, which is why "resumed" is still missing from the list below.
        await Task.Run(elsewhere.SetResult);
        Assert.Equal(["waited", "late"], events);
        scene.Step();
        Assert.Equal("resumed", events[^1]);

        void Cancelled() => events.Add("cancelled");

        async Task Routine()
        {
            await scene.Clock.Delay(TimeSpan.FromSeconds(1));
            events.Add("waited");
            await elsewhere.Task;
            events.Add("resumed");
        }
    }

    [Fact]
    public void A_press_goes_to_the_topmost_control_only_and_counts_where_it_is_let_go()
    {
        var top = Show(NewButton("top", layer: 1));
        Show(NewButton("below"));
        var middle = top.Bounds.Center;

        // Four tries at the same spot: the first clicks "top"; the second is let go 500 to the
        // right, outside the 200 wide button, and clicks nothing; the third meets a disabled
        // button, which still shields the one below; the fourth finds it hidden and clicks
        // "below".
        Drag(middle, middle);
        Drag(middle, middle + new Vector2(500, 0));
        top.Interactable = false;
        Drag(middle, middle);
        top.Shown = false;
        Drag(middle, middle);

        Assert.Equal(["top", "below"], events);
    }

    [Theory]
    [InlineData("let go")]
    [InlineData("hidden")]
    [InlineData("covered")]
    [InlineData("unfocused")]
    public void Two_fingers_hold_two_sticks_which_spring_back_for_good(string how)
    {
        var (left, right) = (Show(new Stick { Anchor = Anchors.Left }), Show(new Stick { Anchor = Anchors.Right }));
        // Lies over both sticks when shown, and takes them out of the fingers' reach in the
        // "covered" case.
        var cover = Show(new Panel { Width = 1920, Height = 1080, Style = Theme.Shade, Shown = false });
        scene.Pointers.Down(1, left.Bounds.Center);
        scene.Pointers.Down(2, right.Bounds.Center);
        scene.Pointers.Move(1, left.Bounds.Center + new Vector2(0, 400));
        scene.Pointers.Move(2, right.Bounds.Center + new Vector2(-43, 0));
        // A pull of 400 is held to the full value of 1, and the two fingers do not mix their
        // sticks.
        Assert.Equal((new Vector2(0, 1), new Vector2(-0.5f, 0)), (left.Value, right.Value));

        if (how == "let go")
            scene.Pointers.Up(1, default);
        (left.Shown, cover.Shown) = (how != "hidden", how == "covered");
        scene.SetFocus(how != "unfocused");
        scene.Step();
        (left.Shown, cover.Shown) = (true, false);
        scene.SetFocus(true);
        // The first finger moves on although its hold was broken and everything is back in place.
        // The stick must stay at rest, since only a new press may take it again.
        scene.Pointers.Move(1, left.Bounds.Center + new Vector2(0, 300));

        Assert.Equal(default, left.Value);
    }

    [Fact]
    public void A_list_scrolls_by_wheel_and_by_a_drag_that_then_clicks_nothing()
    {
        var rows = new Column().With([.. Enumerable.Range(0, 10).Select(i => NewButton($"row {i}"))]);
        var list = Show(new ScrollView(rows) { Height = 300 });
        var middle = list.Bounds.Center;

        // Of the 120 units dragged, the first 20 go into telling a drag from a click, which leaves
        // an offset of 100. The release on a row must not click it.
        Drag(middle, middle + new Vector2(0, 20), middle + new Vector2(0, 120));
        Assert.Equal(100, list.Offset);
        // Far more notches than the list is long, so it stops at its end. There the last three
        // rows of 100 fill the view of 300, and row 8 is in the middle.
        scene.Pointers.Wheel(middle, -50);
        Drag(middle, middle);
        // This is 200 above the middle, while the view reaches only 150. The rows scrolled out to
        // there must not be clickable.
        Drag(middle + new Vector2(0, 200), middle + new Vector2(0, 200));

        Assert.Equal(["row 8"], events);
    }

    [Fact]
    public void A_text_field_edits_whole_characters_and_takes_the_keys_from_the_sticks()
    {
        var (field, keys) = (Show(new TextField { Text = "a😀c" }), scene.Keyboard);
        var stick = Show(new Stick { Anchor = Anchors.Left, Keys = new(Key.W, null, null, null) });
        field.EditEnded += events.Add;
        keys.Down(Key.W);
        Assert.Equal(1, stick.Vertical);
        // Clicking the field starts the editing, which must also release the stick although W
        // never went up.
        Drag(field.Bounds.Center, field.Bounds.Center);
        keys.Down(Key.W);
        Assert.Equal(0, stick.Vertical);

        keys.Edit(EditCommand.Left);
        // The caret stands before the c, and one Backspace removes the whole emoji, which is two
        // chars in the string.
        keys.Edit(EditCommand.Backspace);
        keys.Compose("ni");
        // Text still being composed is shown at the caret but is not yet part of the field; the
        // typed character then takes its place, giving "a你c".
        Assert.Equal(["anic"], TextRecorder.Of(scene));
        keys.Type("你");
        // Selects from the caret back to the start, so the cut takes "a你" and leaves "c".
        keys.Edit(EditCommand.Home, extendSelection: true);
        keys.Edit(EditCommand.Cut);
        keys.Edit(EditCommand.End);
        // The line break has to be dropped on pasting, as the field holds one line: "c" and "a你"
        // give "ca你".
        system.Clipboard += "\n";
        keys.Edit(EditCommand.Paste);
        // A hidden field cannot go on being edited; the step ends the editing and reports the
        // text.
        field.Shown = false;
        scene.Step();

        Assert.Equal(["ca你"], events);
        Assert.Null(keys.Editing);
    }

    [Fact]
    public void A_masked_field_neither_shows_nor_copies_its_text()
    {
        var field = Show(new TextField { Text = "secret", Masked = true });
        Drag(field.Bounds.Center, field.Bounds.Center);
        scene.Keyboard.Edit(EditCommand.SelectAll);
        scene.Keyboard.Edit(EditCommand.Copy);

        // One dot for each of the six characters. Copying the selection leaves the clipboard as it
        // was.
        Assert.Equal(["••••••"], TextRecorder.Of(scene));
        Assert.Empty(system.Clipboard);
    }

    [Fact]
    public void Tab_walks_the_reachable_fields_of_a_form_top_to_bottom_then_left_to_right_and_round_again()
    {
        var form = Show(new Panel { IsForm = true, Width = Length.Fill, Height = Length.Fill });
        var (middle, hidden) = (Field("middle", Anchors.Left), Field("hidden", Anchors.Center));
        // A form inside the form has a Tab order of its own, so its field is not part of the outer
        // walk.
        var inner = new Panel { IsForm = true, Width = 600, Height = 200, Anchor = Anchors.BottomRight };
        // Lies on a higher layer over the field at the bottom, which therefore cannot be reached
        // and is skipped like the hidden one.
        var cover = new Panel { Width = 600, Height = 200, Anchor = Anchors.Bottom, Style = Theme.Shade, Layer = 1 };
        inner.Add(Field("inner", Anchors.Center));
        form.Add(middle, inner, Field("right", Anchors.TopRight), hidden, Field("covered", Anchors.Bottom));
        form.Add(Field("left", Anchors.TopLeft), cover);
        hidden.Shown = false;
        scene.Step();
        Drag(middle.Bounds.Center, middle.Bounds.Center);

        var walk = ((EditCommand[])[EditCommand.Next, EditCommand.Next, EditCommand.Next, EditCommand.Previous])
            .Select(command =>
            {
                scene.Keyboard.Edit(command);
                return scene.Keyboard.Editing?.Name;
            })
            .ToList();

        Assert.Equal(["left", "right", "middle", "right"], walk);
        // Each move ends the editing of the field it leaves, so the list starts with the field
        // that was clicked.
        Assert.Equal(["middle", "left", "right", "middle"], events);
    }

    [Fact]
    public void Tab_scrolls_a_list_to_the_field_that_it_reaches()
    {
        var fields = Enumerable.Range(0, 8).Select(i => Field($"{i}", Anchors.Center)).ToArray();
        var list = Show(new ScrollView(new Column(gap: 40).With([.. fields])) { Width = 600, Height = 300 });
        Drag(fields[0].Bounds.Center, fields[0].Bounds.Center);

        // Fields scrolled out of view still take part in the walk, unlike covered ones: seven
        // steps lead to the last of eight, and the list has to scroll to show it.
        foreach (var _ in fields[1..])
            scene.Keyboard.Edit(EditCommand.Next);
        Assert.True(scene.CanReach(fields[^1]) && list.Offset > 0);
        scene.Keyboard.Edit(EditCommand.Next);

        // One more step goes round to the first field and scrolls the list back to its start.
        Assert.Equal((fields[0], 0f), (scene.Keyboard.Editing, list.Offset));
    }

    [Theory]
    [InlineData("enabled", 1)]
    [InlineData("disabled", 0)]
    [InlineData("hidden", 0)]
    [InlineData("covered", 0)]
    [InlineData("none", 0)]
    public void Enter_ends_the_editing_and_then_presses_the_forms_confirming_button_if_it_can_be(string state, int presses)
    {
        var confirm = NewButton("confirmed");
        var form = Show(new Panel { IsForm = true, Width = Length.Fill, Height = Length.Fill });
        var field = new TextField { Anchor = Anchors.Top };
        field.EditEnded += events.Add;
        // The panel is added after the button and is larger, so when it is shown it covers the
        // button completely.
        form.Add(field, confirm, new Panel { Width = 400, Height = 200, Style = Theme.Shade, Shown = state == "covered" });
        (confirm.Interactable, confirm.Shown) = (state != "disabled", state != "hidden");
        form.ConfirmButton = state == "none" ? null : confirm;
        scene.Step();
        Drag(field.Bounds.Center, field.Bounds.Center);

        // The tab character is dropped, so the field ends with "ab".
        scene.Keyboard.Type("a\tb");
        scene.Keyboard.Edit(EditCommand.Confirm);
        // Only the ended edit is in the list yet: the button is pressed in the next step, when its
        // handler can already rely on the entered text.
        Assert.Equal(["ab"], events);
        scene.Step();

        Assert.Equal(presses, events.Count(name => name == "confirmed"));
        Assert.Null(scene.Keyboard.Editing);
    }

    /// <summary>
    /// Eight characters fit. A line breaks at a space, which is dropped, or after a slash, and only
    /// a word that is too long is cut. The Chinese comma may not begin a line, so it takes 八 down
    /// with it. What is left out shows as an ellipsis, which counts towards the width: "one two…"
    /// is exactly 8.
    /// </summary>
    [Theory]
    [InlineData("one two three", true, "one two|three")]
    [InlineData("/home/operator", true, "/home/|operator")]
    [InlineData("abcdefghijk", true, "abcdefgh|ijk")]
    [InlineData("一二三四五六七八，九", true, "一二三四五六七|八，九")]
    [InlineData("a\nb\nc\nd", true, "a|b|c…")]
    [InlineData("one two three", false, "one two…")]
    public void A_label_keeps_to_its_width(string text, bool wrap, string lines)
    {
        Show(new Label(text) { MaxWidth = 80, Wrap = wrap, MaxLines = 3 });

        Assert.Equal(lines, string.Join('|', TextRecorder.Of(scene)));
    }

    [Theory]
    [InlineData("NV\r\n\a01\u2028", 1, "NV 01")]
    [InlineData("\tNV 01\n", 1, "NV 01")]
    [InlineData("Pralix\nNV ", 10_000, "Pralix …")]
    public void A_one_line_label_shows_any_text_on_one_line_and_measures_little_of_it(string text, int times, string shown)
    {
        // The long case has 10 x 10,000 = 100,000 characters, of which 8 are shown. At most 20,000
        // may be measured, so the label cannot measure the whole text to find where to cut.
        var many = string.Concat(Enumerable.Repeat(text, times));
        var label = Show(new Label(many) { MaxWidth = 80, OneLine = true, Wrap = true });

        Assert.Equal([shown], TextRecorder.Of(scene));
        Assert.Equal((label.Font.LineHeight, shown.EndsWith('…')), (label.Bounds.Height, label.IsCut));
        Assert.InRange(measured, 1, 20_000);
    }

    private T Show<T>(T node) where T : Node
    {
        scene.Root.Add(node);
        scene.Step();
        return node;
    }

    private TextField Field(string name, Vector2 anchor)
    {
        // Reports the field's name and not its text, so the list shows the order in which fields
        // were left.
        var field = new TextField { Name = name, Anchor = anchor };
        field.EditEnded += _ => events.Add(name);
        return field;
    }

    private Button NewButton(string name, int layer = 0)
    {
        var button = new Button { Width = 200, Height = 100, Layer = layer };
        button.Clicked += () => events.Add(name);
        return button;
    }

    /// <summary>
    /// Presses at the first point, moves through the others and lets go at the last. Two equal
    /// points make a click.
    /// </summary>
    private void Drag(params Vector2[] path)
    {
        scene.Pointers.Down(Pointers.Mouse, path[0]);
        foreach (var point in path[1..])
            scene.Pointers.Move(Pointers.Mouse, point);
        scene.Pointers.Up(Pointers.Mouse, path[^1]);
    }

    private sealed class Recording(Node node, List<string> events) : Behaviour(node)
    {
        protected override void OnCreate() => events.Add("create");

        protected override void Setup() => events.Add("setup");

        protected override void OnShown() => events.Add("shown");

        protected override void OnHidden() => events.Add("hidden");

        protected override void OnQuit() => events.Add("quit");

        protected override void OnTeardown() => events.Add("teardown");

        protected override void FrameStep()
        {
            // Noted before the exception, so that a failing step still shows in the list.
            events.Add("step");
            throw new InvalidOperationException("broken");
        }
    }
}
