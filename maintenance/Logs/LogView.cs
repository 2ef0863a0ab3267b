/*
 * Lays out the log screen: the paged text, the history, export and upload buttons, a progress bar,
 * and a second paged view for the operation history. The bar and the history start hidden, and
 * LogPanel shows them when needed.
 */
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
        (deriveButton.MinWidth, historyButton.Height) = (290, Buttons.IconSize);
        actions.Add(historyButton);
        Add(new Row(gap: 16) { barImage, deriveButton, uploadButton }.InCorner(Anchors.BottomRight), history);
    }

    /// <summary>
    /// The export button's own caption, so progress text replaces it until ShowIdle puts it back.
    /// </summary>
    public Label deriveText => deriveButton.Label;

    private static Phrase HistoryTitle => new("操作记录", "Operation History");
}
