using System.Globalization;
using System.Numerics;
using System.Text;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>
/// Today's file of entries, the newest first, shown page by page. Where its pages begin is found once, when its view is
/// first shown; a page is read when it is turned to, so a file of any size holds little memory.
/// </summary>
public abstract class PagedLog(PagedTextView view, string fileSuffix, int lineNumPerPage, string tag, ScreenContext context)
    : BasePanel(view, context)
{
    private static readonly Phrase Unreadable = new("今天的日志 {0} 无法读取：{1}。", "Today's log {0} cannot be read: {1}.");
    private static readonly Phrase NotWhole = new(
        "日志 {0} 太大，无法全部显示：只显示最新的 {1} 行。", "The log is {0}, too large to show whole: only its newest {1} lines are shown.");

    private List<string> contentsList = [""];
    private Task<LogPages>? loading;
    private int pageRequests;

    public string filePath => field ??= Path.Combine(Context.Settings.DataFolder, Now("yyyy_MM_dd") + fileSuffix);

    protected string TAG => tag;

    protected int currentPage { get; set; }

    protected override string ToastPanel => "logPanel";

    private int pageNum => pages.Count;

    /// <summary>None while they are being found, or when the file cannot be read.</summary>
    private LogPages pages =>
        loading is { IsCompletedSuccessfully: true, Result: var found } ? found : LogPages.Empty(filePath, lineNumPerPage);

    public static string JointStringArray(List<string> lines, int begin, int end) =>
        string.Concat(lines.Take(begin..end).Select(line => line + "\n"));

    /// <summary>The first page's text, or "" when there is no file.</summary>
    /// <exception cref="StoredFileException">Something else than a file stands at its place.</exception>
    public string ReadFile() => JointStringArray(Find().Read(0), 0, lineNumPerPage);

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
    /// The file is copied behind them piece by piece, in the background.
    /// </summary>
    protected async Task AddEntries(IEnumerable<string> texts)
    {
        await Load();
        var entries = texts.Reverse().Select(text => $"{Now("yyyy/MM/dd/HH:mm:ss")}    {text}\n");
        var front = Encoding.UTF8.GetBytes(string.Concat(entries));
        var found = await Task.Run(() =>
        {
            using (var file = new AtomicFile(filePath))
            {
                file.Stream.Write(front);
                if (File.Exists(filePath))
                {
                    using var old = StoredFile.OpenRead(filePath, FileShare.ReadWrite);
                    old.CopyTo(file.Stream);
                }
                file.Commit();
            }
            return Find();
        });
        loading = Task.FromResult(found);
    }

    /// <summary>Shows the current page at once where it is small, and otherwise once it has been read.</summary>
    protected void Redraw()
    {
        var (found, page, request) = (pages, currentPage, ++pageRequests);
        view.pageText.Text = $"{currentPage + 1}/{pageNum}";
        if (found.BytesOf(page) <= LogPages.SmallPageBytes)
            Show(Guarded(() => found.Read(page)));
        else
            ShowWhenRead().Forget(Log);

        async Task ShowWhenRead()
        {
            var lines = await Task.Run(() => Guarded(() => found.Read(page)));
            if (request == pageRequests)
                Show(lines);
        }

        void Show(List<string>? lines)
        {
            contentsList = lines ?? [];
            view.contentText.Text = JointStringArray(contentsList, 0, lineNumPerPage);
            view.emptyText.Shown = found.IsBlank && loading is { IsCompleted: true };
        }
    }

    private List<string>? Guarded(Func<List<string>> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{TAG}{e.Message}");
            return null;
        }
    }

    private LogPages Find()
    {
        var exists = Path.Exists(filePath) || FileKinds.IsLink(filePath);
        Log.Debug($"{TAG}{filePath} {(exists ? "exists" : "does not exist")}");
        return exists ? LogPages.Find(filePath, lineNumPerPage) : LogPages.Empty(filePath, lineNumPerPage);
    }

    private Task<LogPages> Load() => loading ??= Task.Run(Find);

    private async Task ShowWhenLoaded()
    {
        try
        {
            var found = await Load();
            Redraw();
            if (!found.IsWhole)
            {
                var text = string.Format(robotCommands[NotWhole], ByteSize.Text(new FileInfo(filePath).Length), $"{found.Lines:N0}");
                Log.Warning($"{TAG}{filePath}: {text}");
                view.limitText.Text = text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{TAG}{e.Message}");
            var text = string.Format(robotCommands[Unreadable], filePath, robotCommands[ReadFailure.Reason(e)]);
            (view.emptyText.Text, view.emptyText.Shown) = (text, true);
            ErrorToast(text, seconds: 6);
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
