using System.Globalization;
using System.Numerics;
using System.Text;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>
/// Today's file of entries, the newest first, shown page by page. It is read once, when its view is first shown.
/// </summary>
public abstract class PagedLog(PagedTextView view, string fileSuffix, int lineNumPerPage, string tag, ScreenContext context)
    : BasePanel(view, context)
{
    private static readonly Phrase Unreadable = new("无法读取日志文件", "The log file cannot be read.");

    private List<string> contentsList = [""];
    private Task? loading;

    public string filePath => field ??= Path.Combine(Context.Settings.DataFolder, Now("yyyy_MM_dd") + fileSuffix);

    protected string TAG => tag;

    protected int currentPage { get; set; }

    protected override string ToastPanel => "logPanel";

    private int pageNum => (contentsList.Count + lineNumPerPage - 1) / lineNumPerPage;

    public static string JointStringArray(List<string> lines, int begin, int end) =>
        string.Concat(lines.Take(begin..end).Select(line => line + "\n"));

    public string ReadFile()
    {
        var exists = File.Exists(filePath);
        Log.Debug($"{TAG}{filePath} {(exists ? "exists" : "does not exist")}");
        return exists ? File.ReadAllText(filePath) : "";
    }

    public void WriteFile(string fileName, string content) =>
        AtomicFile.Write(Path.Combine(Context.Settings.DataFolder, fileName), Encoding.UTF8.GetBytes(content));

    protected string Now(string format) => Context.Time.GetLocalNow().ToString(format, CultureInfo.InvariantCulture);

    protected override void Setup()
    {
        view.sheet.Swiped += OnSwiped;
        // Turned toward the reader, the wheel goes on down the log.
        view.sheet.WheelTurned += notches => Turn(-notches);
        Redraw();
        ShowWhenLoaded().Forget(Log);
    }

    protected override void FrameStep()
    {
        // The history page lies over the log's own, and only the page on top turns.
        if (!Context.Scene.CanReach(view.sheet))
            return;
        foreach (var key in Context.Scene.Keyboard.WentDown)
        {
            if (key switch { Key.RightArrow or Key.PageDown => 1, Key.LeftArrow or Key.PageUp => -1, _ => 0 } is not 0 and var way)
                Turn(way);
        }
    }

    /// <summary>
    /// Puts the texts in front, the last of them first. Fails, and leaves the file alone, when that could not be read.
    /// </summary>
    protected async Task AddEntries(IEnumerable<string> texts)
    {
        await Load();
        contentsList.InsertRange(0, texts.Reverse().Select(text => $"{Now("yyyy/MM/dd/HH:mm:ss")}    {text}"));
        WriteFile(filePath, string.Join('\n', contentsList));
    }

    protected void Redraw()
    {
        view.contentText.Text = JointStringArray(contentsList, currentPage * lineNumPerPage, (currentPage + 1) * lineNumPerPage);
        view.pageText.Text = $"{currentPage + 1}/{pageNum}";
        view.emptyText.Shown = contentsList is [""] && loading is { IsCompletedSuccessfully: true };
    }

    private Task Load()
    {
        return loading ??= Read();

        async Task Read() => contentsList = await Task.Run(() => ReadFile().Split('\n').ToList());
    }

    private async Task ShowWhenLoaded()
    {
        try
        {
            await Load();
            Redraw();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{TAG}{e.Message}");
            ErrorToast(robotCommands[Unreadable], seconds: 4);
        }
    }

    private void OnSwiped(Vector2 delta)
    {
        Log.Debug($"{TAG}deltaX: {delta.X} deltaY: {delta.Y}");
        Turn(Math.Sign(delta.X));
    }

    /// <summary>Forward for a positive way, as a swipe to the right; a page at either end stays.</summary>
    private void Turn(int way)
    {
        currentPage = Math.Clamp(currentPage + way, 0, pageNum - 1);
        Redraw();
    }
}
