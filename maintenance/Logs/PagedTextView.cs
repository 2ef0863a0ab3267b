using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>One page of a text file at a time.</summary>
public class PagedTextView : Page
{
    private static readonly Phrase SwipeHint = new("向右滑动：下一页", "Swipe right for the next page");

    public readonly Label contentText, pageText = new() { Font = Theme.Strong };
    /// <summary>Wraps, since it may instead tell why the file cannot be read.</summary>
    public readonly Label emptyText = new(new Phrase("今天没有记录", "No entries today"))
    {
        Color = Theme.DimText,
        Font = Theme.Large,
        Wrap = true,
        MaxWidth = 1200,
        Align = TextAlign.Center,
    };
    /// <summary>Tells when the file is too large to show whole.</summary>
    public readonly Label limitText = new() { Font = Theme.Small, Color = Theme.Warning };
    public readonly SwipeArea sheet = new SwipeArea().Filling();

    public PagedTextView(Phrase title, Font font) : base(title)
    {
        contentText = new() { Font = font, Anchor = Anchors.TopLeft };
        var card = new Panel { Style = Theme.Card, Padding = new(40, font.Size > Theme.Small.Size ? 40 : 12) };
        body.Add(card.Filling().With(contentText, emptyText), sheet);
        var hint = new Label(SwipeHint) { Font = Theme.Small, Color = Theme.DimText };
        Add(new Row(gap: 24) { Height = Buttons.Height }.With(pageText, hint, limitText).InCorner(Anchors.BottomLeft, inward: new(110, 0)));
    }
}
