using System.Numerics;

namespace Pralix.Host;

/// <summary>
/// The app's one screen: a tree of nodes and the behaviours attached to them. Whoever owns the window hands it the
/// input, and calls <see cref="Step"/> and <see cref="Draw"/> for each frame; that thread is the UI thread.
/// </summary>
public sealed class Scene
{
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Action> frameSteps = [];

    public Scene(ScreenSize size, UiThread ui, TimeProvider time, IMetrics metrics, ITextInput textInput)
    {
        (Size, Ui, Metrics) = (size, ui, metrics);
        Clock = new FrameClock(time, ui);
        Pointers = new Pointers(this);
        Keyboard = new Keyboard(this, textInput);
        Root = new Panel("canvas") { Width = size.Width, Height = size.Height, Style = new(Theme.Ground) };
        Root.Join(this);
    }

    /// <summary>Raised at the start of each frame, for widgets that must keep time also while they are hidden.</summary>
    internal event Action? Stepping;

    /// <summary>The window's close button or keys were used. Raised on the UI thread.</summary>
    public event Action? CloseRequested;

    public ScreenSize Size { get; }

    public Node Root { get; }

    public UiThread Ui { get; }

    public IMetrics Metrics { get; }

    public FrameClock Clock { get; }

    public Pointers Pointers { get; }

    public Keyboard Keyboard { get; }

    /// <summary>False until the window says otherwise.</summary>
    public bool HasFocus { get; private set; }

    public bool IsPaused { get; private set; }

    private Rect Area => new(0, 0, Size.Width, Size.Height);

    /// <summary>Starts a behaviour. Set-ups and frame steps run in the order of attaching.</summary>
    public T Attach<T>(T behaviour) where T : Behaviour
    {
        behaviours.Add(behaviour);
        frameSteps.Add(behaviour.FrameStep);
        Ui.Run(behaviour.OnCreate);
        NotifyShownAndHidden();
        return behaviour;
    }

    /// <summary>The shown node of that name, if there is one.</summary>
    public Node? Find(string name) => Root.Descendants().Prepend(Root).FirstOrDefault(node => node.Name == name && node.IsActive);

    /// <summary>The topmost node that takes a press at the point.</summary>
    public Node? HitTest(Vector2 point) => Area.Contains(point) ? Root.HitTest(point) : null;

    /// <summary>Whether a press on its middle would reach the node: it is shown, and nothing covers it.</summary>
    public bool CanReach(Node node) => node.IsActive && HitTest(node.Bounds.Center) == node;

    /// <summary>One frame without its drawing.</summary>
    public void Step()
    {
        Clock.Advance();
        Stepping?.Invoke();
        RunSetups();
        Ui.Drain();
        Clock.RunDueCalls();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is { IsSetUp: true, WasActive: true })
                Ui.Run(frameSteps[i]);
        }
        Settle();
        Keyboard.PressConfirming();
        Keyboard.EndFrame();
    }

    public void Draw(ICanvas canvas) => Root.DrawTree(canvas, Area);

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        if (!hasFocus)
        {
            // The window will not hear of these being let go.
            Pointers.CancelAll();
            Keyboard.ReleaseAll();
        }
        NotifyAll(behaviour => behaviour.OnFocusChanged(hasFocus));
    }

    public void SetPaused(bool pause)
    {
        if (IsPaused == pause)
            return;
        IsPaused = pause;
        NotifyAll(behaviour => behaviour.OnPauseChanged(pause));
    }

    /// <summary>For the window's close button or keys.</summary>
    /// <returns>False when nothing answers a close, and so the window is to end at once.</returns>
    public bool RequestClose()
    {
        if (CloseRequested is not { } ask)
            return false;
        Ui.Run(ask);
        return true;
    }

    /// <summary>Ends the scene: everything is told of the quit, then hidden, then torn down.</summary>
    public void Quit()
    {
        Keyboard.EndEditing();
        NotifyAll(behaviour => behaviour.OnQuit());
        Root.Shown = false;
        NotifyAll(behaviour => behaviour.OnTeardown());
        behaviours.Clear();
        frameSteps.Clear();
    }

    /// <summary>Brings set-ups, layout and input into line with what the handlers have shown and hidden.</summary>
    internal void Settle()
    {
        RunSetups();
        Root.Measure(Size.Width);
        Root.Place(Area);
        Pointers.DropUnreachable();
        Keyboard.DropUnreachable();
    }

    internal void NotifyShownAndHidden()
    {
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.WasActive == behaviour.Node.IsActive)
                continue;
            behaviour.WasActive = !behaviour.WasActive;
            Ui.Run(behaviour.WasActive ? behaviour.OnShown : behaviour.OnHidden);
        }
    }

    /// <summary>
    /// Escape: the topmost panel that answers it is cancelled, unless something covers it. Then it does nothing, since a
    /// panel below would be one that the operator cannot see.
    /// </summary>
    internal void CancelTopmost()
    {
        var top = Root.Descendants().OfType<Panel>().LastOrDefault(panel => panel.AnswersEscape && panel.IsActive);
        if (top is null || !IsWithin(HitTest(top.Bounds.Center), top))
            return;
        if (top.CancelButton is { } button)
        {
            if (button is { IsActive: true, Interactable: true })
                Ui.Run(button.Click);
        }
        else if (top.Cancel is { } cancel)
        {
            Ui.Run(cancel);
        }
    }

    private static bool IsWithin(Node? node, Node ancestor) =>
        node is not null && (node == ancestor || IsWithin(node.Parent, ancestor));

    private void RunSetups()
    {
        while (behaviours.Find(behaviour => behaviour is { IsSetUp: false, WasActive: true }) is { } next)
        {
            next.IsSetUp = true;
            Ui.Run(next.Setup);
        }
    }

    private void NotifyAll(Action<Behaviour> call)
    {
        foreach (var behaviour in behaviours.ToArray())
            Ui.Run(() => call(behaviour));
    }
}
