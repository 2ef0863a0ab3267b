using System.Numerics;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed class LogView : PagedTextView
{
    public const float BarLength = 200;

    public readonly Button historyButton = Buttons.Quiet(HistoryTitle, "history");
    public readonly Button uploadButton = Buttons.Quiet(new("上传日志", "Upload Logs"), "upgrade");
    public readonly Button deriveButton = Buttons.Primary(Texts.Of("export_logs"), "download");
    public readonly ProgressBar barImage = new(BarLength) { Shown = false };
    public readonly PagedTextView history = new(HistoryTitle, Theme.Small) { Shown = false };

    public LogView() : base(Texts.Of("logs"), new Font(32, FontWeight.Regular))
    {
        deriveButton.MinWidth = 290;
        actions.Add(historyButton);
        Add(new Row(gap: 16) { barImage, deriveButton, uploadButton }.InCorner(Anchors.BottomRight), history);
    }

    public Label deriveText => deriveButton.Label;

    private static Phrase HistoryTitle => new("操作记录", "Operation History");
}

/// <summary>One page of a text file at a time.</summary>
public class PagedTextView : Page
{
    public readonly Label contentText, pageText = new() { Font = Theme.Strong };
    public readonly Label emptyText = new(new Phrase("今天没有记录", "No entries today")) { Color = Theme.DimText, Font = Theme.Large };
    public readonly SwipeArea sheet = new SwipeArea().Filling();

    public PagedTextView(Phrase title, Font font) : base(title)
    {
        contentText = new() { Font = font, Anchor = Anchors.TopLeft };
        var card = new Panel { Style = Theme.Card, Padding = new(40, font.Size > Theme.Small.Size ? 40 : 12) };
        body.Add(card.Filling().With(contentText, emptyText), sheet);
        var hint = new Label(new Phrase("向右滑动：下一页", "Swipe right for the next page")) { Font = Theme.Small, Color = Theme.DimText };
        Add(new Row(gap: 24) { Height = Buttons.Height }.With(pageText, hint).InCorner(Anchors.BottomLeft, inward: new(110, 0)));
    }
}

public sealed class SwipeArea : Control
{
    private Vector2 begin, end;

    /// <summary>The way from where a drag began to where it ended.</summary>
    public event Action<Vector2>? Swiped;

    protected override void OnPress(Vector2 point) => begin = end = point;

    protected override void OnDrag(Vector2 point) => end = point;

    protected override void OnRelease(bool clicked)
    {
        // A click is never quite still.
        if (Vector2.Distance(begin, end) > 16)
            Swiped?.Invoke(end - begin);
    }
}
