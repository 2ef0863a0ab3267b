using System.Collections;
using System.Numerics;

namespace Pralix.Host;

/// <summary>
/// One object of the scene tree. By itself it draws nothing, lets presses through and stacks its children, each at
/// its own anchor; later children lie on top. Used on the UI thread only.
/// </summary>
public partial class Node(string name = "") : IEnumerable<Node>
{
    private readonly List<Node> children = [];

    public string Name { get; init; } = name;

    public Node? Parent { get; private set; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Node> Children => children;

    /// <summary>Among siblings a higher layer lies on top, whenever each was added.</summary>
    public int Layer { get; init; }

    /// <summary>The node's own switch. Setting the value that it has notifies nobody.</summary>
    public bool Shown
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Scene?.NotifyShownAndHidden();
        }
    } = true;

    /// <summary>Shown, and so is everything above it up to the scene's root.</summary>
    public bool IsActive => Shown && (Parent?.IsActive ?? Scene is not null);

    public void Add(Node child)
    {
        child.Parent?.Remove(child);
        children.Insert(children.FindLastIndex(other => other.Layer <= child.Layer) + 1, child);
        child.Parent = this;
        child.Join(Scene);
        Scene?.NotifyShownAndHidden();
    }

    public void Add(params ReadOnlySpan<Node> several)
    {
        foreach (var child in several)
            Add(child);
    }

    /// <summary>Takes the node out of the tree.</summary>
    public void Destroy() => Parent?.Remove(this);

    public void DestroyChildren()
    {
        while (children.Count > 0)
            Remove(children[^1]);
    }

    /// <summary>Makes it the first of its layer to be drawn.</summary>
    public void MoveToBack()
    {
        if (Parent?.children is not { } siblings)
            return;
        siblings.Remove(this);
        siblings.Insert(siblings.FindLastIndex(other => other.Layer < Layer) + 1, this);
    }

    /// <summary>Everything below this node, shown or not, in drawing order.</summary>
    public IEnumerable<Node> Descendants() => children.SelectMany(child => child.Descendants().Prepend(child));

    public IEnumerator<Node> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name != "" ? Name : Parent is null ? GetType().Name : $"{Parent}/{GetType().Name}";

    /// <summary>Whether a press at a point inside the bounds ends here rather than reaching what lies below.</summary>
    protected virtual bool StopsPress(Vector2 point) => false;

    /// <summary>Whether children are drawn and pressed only inside the bounds.</summary>
    protected virtual bool Clips => false;

    protected virtual void Draw(ICanvas canvas) { }

    protected virtual void DrawOverChildren(ICanvas canvas) { }

    protected virtual void OnSceneChanged(Scene? old) { }

    internal void Join(Scene? scene)
    {
        var old = Scene;
        if (old == scene)
            return;
        Scene = scene;
        OnSceneChanged(old);
        foreach (var child in children)
            child.Join(scene);
    }

    /// <summary>A node that fails is left out, and the rest goes on: a frozen picture would pass for a live one.</summary>
    internal void DrawTree(ICanvas canvas, Rect visible)
    {
        if (!Shown)
            return;
        try
        {
            if (Bounds.Overlaps(visible))
                Draw(canvas);
            if (Clips)
                canvas.PushClip(visible = Bounds);
            foreach (var child in children)
                child.DrawTree(canvas, visible);
            if (Clips)
                canvas.PopClip();
            DrawOverChildren(canvas);
        }
        catch (Exception e) when (Scene is { } scene)
        {
            scene.Ui.Report($"Drawing {this}", e);
        }
    }

    internal Node? HitTest(Vector2 point)
    {
        if (!Shown || (Clips && !Bounds.Contains(point)))
            return null;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].HitTest(point) is { } hit)
                return hit;
        }
        return Bounds.Contains(point) && StopsPress(point) ? this : null;
    }

    internal T? Enclosing<T>() where T : Node => this as T ?? Parent?.Enclosing<T>();

    private void Remove(Node child)
    {
        children.Remove(child);
        child.Parent = null;
        child.Join(null);
        Scene?.NotifyShownAndHidden();
    }
}

public static class NodeBuilding
{
    /// <summary>Adds children to a node whose properties were set in an initialiser.</summary>
    public static T With<T>(this T node, params ReadOnlySpan<Node> children) where T : Node
    {
        node.Add(children);
        return node;
    }
}
