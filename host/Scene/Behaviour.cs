namespace Pralix.Host;

/// <summary>
/// What a node does. <see cref="Scene.Attach"/> starts it; the scene then calls it on the UI thread, each call in a
/// guard of its own.
/// </summary>
public abstract class Behaviour(Node node)
{
    public Node Node => node;

    internal bool WasActive { get; set; }

    internal bool IsSetUp { get; set; }

    /// <summary>When it is attached, before any set-up of the scene.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, after the node was first shown and before its first frame or press.</summary>
    protected internal virtual void Setup() { }

    /// <summary>In every frame while the node is active.</summary>
    protected internal virtual void FrameStep() { }

    /// <summary>At the moment at which the node becomes active.</summary>
    protected internal virtual void OnShown() { }

    /// <summary>At the moment at which it ceases to be active, and when the app ends while it is.</summary>
    protected internal virtual void OnHidden() { }

    /// <summary>Also while the node is hidden.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>Paused means minimised. Also while the node is hidden.</summary>
    protected internal virtual void OnPauseChanged(bool pause) { }

    /// <summary>When the app ends, before anything is hidden or torn down.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>The last call, made whether or not the node was ever shown.</summary>
    protected internal virtual void OnTeardown() { }
}
