using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Starts a list at its top, and takes it back there when asked.</summary>
public sealed class ScrollViewController(ScrollView scrollRect) : Behaviour(scrollRect)
{
    public void BackTop() => scrollRect.ScrollToTop();

    protected override void Setup() => BackTop();
}
