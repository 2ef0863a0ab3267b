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

    protected virtual string ToastPanel => Node.Name;

    public static void ShowObject(Node? node, bool show) => node?.Shown = show;

    public void ShowMessage(string title, string message, MessageType type) => Log.Write(
        type switch { MessageType.Warning => LogLevel.Warning, MessageType.Error => LogLevel.Error, _ => LogLevel.Information },
        $"{title}: {message}");

    protected void Toast(string text, float seconds = 2) =>
        context.UIUtil.CreateToast(UIUtil.TipType.normal, text, ToastPanel, seconds);

    protected void ErrorToast(string text, float seconds = 2) =>
        context.UIUtil.CreateToast(UIUtil.TipType.error, text, ToastPanel, seconds);
}
