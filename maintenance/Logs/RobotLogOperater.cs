using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>The page of today's robot log, and the archives of exported logs.</summary>
public sealed partial class RobotLogOperater(PagedTextView view, ScreenContext context)
    : PagedLog(view, "_Robot_Log.txt", lineNumPerPage: 13, "RobotLogOperater: ", context)
{
    public void updateUIRobotLog() => Redraw();

    public async Task AddRobotLogContent(string robotLog)
    {
        await AddEntries(robotLog.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        updateUIRobotLog();
    }
}
