/*
 * Adds an operation to the front of the day's history file, then turns to page 0, where the newest
 * entry stands.
 */
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>The page of today's operation history.</summary>
public sealed class LogOperater(PagedTextView view, ScreenContext context)
    : PagedLog(view, "_OperationHistory.txt", lineNumPerPage: 25, "LogOperater: ", context)
{
    public void updateUIHistory() => Redraw();

    public async Task AddOHContent(string newOH)
    {
        await AddEntries([newOH]);
        currentPage = 0;
        updateUIHistory();
    }
}
