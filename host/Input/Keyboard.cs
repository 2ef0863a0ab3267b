namespace Pralix.Host;

/// <summary>The keys that are held, and the text field that has the keyboard. While one has it, no key counts as held.</summary>
public sealed class Keyboard
{
    private readonly Scene scene;
    private readonly HashSet<Key> held = [];
    private readonly List<Key> wentDown = [];
    private Control? confirming;

    internal Keyboard(Scene scene, ITextInput system) => (this.scene, System) = (scene, system);

    public TextField? Editing { get; private set; }

    /// <summary>As a key goes down, for what must not wait for a frame. Not while typing, as <see cref="WentDown"/>.</summary>
    public event Action<Key>? Pressed;

    /// <summary>The keys that went down since the last frame.</summary>
    public IReadOnlyList<Key> WentDown => wentDown;

    internal ITextInput System { get; }

    public bool IsHeld(Key key) => held.Contains(key);

    public void Down(Key key)
    {
        // What is typed into a field may be a password, and the keys that went down are logged.
        if (!scene.HasFocus || Editing is not null || !held.Add(key))
            return;
        // What the handlers showed and hid since the last frame decides what the key can reach.
        scene.Settle();
        // Escape cancels what is on top, and is a key for nothing else.
        if (key == Key.Escape)
        {
            scene.CancelTopmost();
            return;
        }
        wentDown.Add(key);
        if (Pressed is { } pressed)
            scene.Ui.Run(() => pressed(key));
    }

    public void Up(Key key) => held.Remove(key);

    public void Type(string text) => scene.Ui.Run(() => Editing?.Insert(text));

    /// <summary>The input method's unfinished text; empty when it is done or given up.</summary>
    public void Compose(string text) => Editing?.Compose(text);

    public void Edit(EditCommand command, bool extendSelection = false) =>
        scene.Ui.Run(() => Editing?.Run(command, extendSelection));

    public void EndEditing()
    {
        if (Editing is not { } field)
            return;
        Editing = null;
        System.EndEditing();
        scene.Ui.Run(field.OnEditingEnded);
    }

    internal void BeginEditing(TextField field)
    {
        if (Editing == field)
            return;
        EndEditing();
        ReleaseAll();
        Editing = field;
        System.BeginEditing(field.Bounds, field.Masked);
    }

    /// <summary>Ends the editing, and has the form's confirming button pressed after the frame's steps.</summary>
    internal void Confirm()
    {
        if (Editing is not { } field)
            return;
        confirming = (FormOf(field) as Panel)?.ConfirmButton;
        EndEditing();
    }

    /// <summary>After the frame's steps, so that a button that the typing enabled counts as enabled.</summary>
    internal void PressConfirming()
    {
        if (confirming is not { } button)
            return;
        confirming = null;
        if (button.Interactable && scene.CanReach(button))
            scene.Ui.Run(button.Click);
    }

    /// <summary>Edits the next field of the form, or the previous one: top to bottom, then left to right, round again.</summary>
    internal void MoveEditing(int way)
    {
        if (Editing is not { } field)
            return;
        var form = FormOf(field);
        var fields = form.Descendants().OfType<TextField>()
            .Where(other => other.CanStayHeld && FormOf(other) == form)
            .OrderByDescending(other => MathF.Round(other.Bounds.Top)).ThenBy(other => other.Bounds.X)
            .ToList();
        var at = fields.IndexOf(field);
        for (var step = 1; step < fields.Count; step++)
        {
            var next = fields[((at + way * step) % fields.Count + fields.Count) % fields.Count];
            next.Enclosing<ScrollView>()?.Reveal(next);
            scene.Settle();
            // A field under a popup or a loading cover is passed over.
            if (scene.CanReach(next))
            {
                next.TakeKeyboard();
                return;
            }
        }
    }

    internal void DropUnreachable()
    {
        if (Editing is { CanStayHeld: false })
            EndEditing();
    }

    internal void ReleaseAll() => held.Clear();

    internal void EndFrame() => wentDown.Clear();

    private static Node FormOf(Node node) => node.Parent switch
    {
        null => node,
        Panel { IsForm: true } form => form,
        var parent => FormOf(parent),
    };
}
