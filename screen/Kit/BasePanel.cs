using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>What the app hands to every screen.</summary>
public sealed record ScreenContext(
    Scene Scene, AppSettings Settings, Devices Devices, TimeProvider Time, Log Log, LoggerUtils FileLog,
    LanguageJson Texts, UIUtil UIUtil, MainThreadDispatcher Dispatcher, Utils Utils, NetIPManager Addresses)
{
    /// <summary>The uploads, downloads and log exports under way.</summary>
    public Transfers Transfers { get; } = new();

    /// <summary>Whether new files can be stored in the data folder, where the stop record lies too.</summary>
    public DataFolderCheck DataFolder { get; } =
        new(Settings.DataFolder, Path.Combine(Settings.DataFolder, LoggerUtils.AppLogFile), Time, Log);
}

/// <summary>The base of a screen's controller. Its toasts belong to its panel.</summary>
public abstract class BasePanel(Node panel, ScreenContext context) : Behaviour(panel)
{
    public enum MessageType { Info, Warning, Error }

    protected ScreenContext Context => context;

    protected Log Log => context.Log;

    protected FrameClock Clock => context.Scene.Clock;

    protected LanguageJson robotCommands => context.Texts;

    /// <summary>How long a failure stays told: long enough to read a sentence with the robot's reason in it.</summary>
    protected const float CommandFailureSeconds = 5;

    /// <summary>As much of a robot's message as a toast shows.</summary>
    private const int RobotWords = 160;

    protected virtual string ToastPanel => Node.Name;

    public static void ShowObject(Node? node, bool show) => node?.Shown = show;

    public void ShowMessage(string title, string message, MessageType type) => Log.Write(
        type switch { MessageType.Warning => LogLevel.Warning, MessageType.Error => LogLevel.Error, _ => LogLevel.Information },
        $"{title}: {message}");

    /// <summary>
    /// The one way in which a press hands on a command: a refusal is told once on this screen with the robot's own
    /// message, and a call that got no answer as such. Then <paramref name="after"/> runs, on the UI thread, whatever
    /// the outcome; nothing happens without a link client.
    /// </summary>
    /// <param name="panel">Where the press was made, when that is not this screen's own panel.</param>
    protected void Tell(
        Phrase command, Task<CommandOutcome>? sent, Action<CommandOutcome>? after = null, string? panel = null) =>
        sent?.ContinueWith(
            done => context.Scene.Ui.Post(() => Told(command, done.Result, after, panel ?? ToastPanel)), TaskScheduler.Default);

    private void Told(Phrase command, CommandOutcome outcome, Action<CommandOutcome>? after, string panel)
    {
        if (outcome.Failed)
        {
            Log.Warning($"{command.English}: {outcome.End}, {Excerpt.Of(outcome.Reason)}");
            var told = outcome.End == CommandEnd.Refused ? CommandTexts.Refused : CommandTexts.NotAnswered;
            var text = string.Format(robotCommands[told], robotCommands[command], Excerpt.Of(outcome.Reason, RobotWords));
            context.UIUtil.CreateToast(UIUtil.TipType.error, text, panel, CommandFailureSeconds);
        }
        after?.Invoke(outcome);
    }

    protected void Toast(string text, float seconds = 2) =>
        context.UIUtil.CreateToast(UIUtil.TipType.normal, text, ToastPanel, seconds);

    protected void ErrorToast(string text, float seconds = 2) =>
        context.UIUtil.CreateToast(UIUtil.TipType.error, text, ToastPanel, seconds);
}
