using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Shows one toast at a time. UI thread only.</summary>
public sealed class UIUtil(Scene scene, LanguageJson texts) : Behaviour(scene.Root)
{
    private const float LeastWidth = 300;

    /// <summary>Left free on either side, for the corner controls and STOP.</summary>
    private const float Margin = 420;

    private Node? panel;

    public enum TipType { normal = 1, error = 2 }

    public Notice? Toast { get; private set; }

    public static void ShowObject(Node node, bool show) => node.Shown = show;

    /// <summary>
    /// Shows the text for as long as the named panel is shown, and for the duration in seconds at most. Nothing
    /// happens while that panel is hidden.
    /// </summary>
    public void CreateToast(TipType type, string text, string panelName, float duration = 2)
    {
        if (scene.Find(panelName) is not { } owner)
            return;
        DestroyToast();
        var widest = scene.Size.Width - 2 * Margin;
        var byCount = text.Length * (texts.IsEnglish ? 18 : 36) + (type == TipType.error ? Notice.IconSize + 40 : 30);
        (panel, Toast) = (owner, new("toastBox", alarm: type == TipType.error ? Theme.Fault : null)
        {
            Pivot = Anchors.Top,
            Position = new(0, 360),
            MinWidth = Math.Clamp(byCount, LeastWidth, widest),
            MaxWidth = widest,
        });
        (Toast.text.Text, Toast.text.Font) = (text, new(36));
        // Above every screen: the joint screen's enable button is refused by a toast of the driving panel below it.
        scene.Root.Add(Toast);
        scene.Clock.Invoke(DestroyToast, TimeSpan.FromSeconds(duration));
    }

    protected override void FrameStep() => Toast?.Shown = panel!.IsActive;

    private void DestroyToast()
    {
        scene.Clock.CancelInvoke(DestroyToast);
        Toast?.Destroy();
        Toast = null;
    }
}
