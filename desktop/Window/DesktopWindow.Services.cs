/*
 * Answers the app's requests for clipboard, display, vibration, permissions and text entry, mostly
 * by passing them to SDL for the window held in the class's other part. Ending is only noted in a
 * flag, which the frame loop in Run checks before each turn.
 */
using Pralix.Host;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

public sealed unsafe partial class DesktopWindow : IHostActivity, ITextInput
{
    private static readonly TimeSpan Vibration = TimeSpan.FromMilliseconds(200);

    private bool isEnding;

    /// <summary>For a device that can rumble, with how long it should.</summary>
    public event Action<TimeSpan>? Vibrated;

    /// <summary>A process keeps the locale that it was started with.</summary>
    public bool IsEnglish { get; } = SystemLanguage.IsEnglish(Environment.GetEnvironmentVariable);

    public string Clipboard
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    public void RequestPermissions(IEnumerable<string> permissions, Action<string, PermissionAnswer> answered)
    {
        // There is nobody to ask here, so each permission is granted. The answers go through
        // ui.Post and are not called directly from this method.
        foreach (var permission in permissions)
            ui.Post(() => answered(permission, PermissionAnswer.Granted));
    }

    public void KeepDisplayAwake() => SDL_DisableScreenSaver();

    public void Vibrate() => Vibrated?.Invoke(Vibration);

    public void exitApp() => isEnding = true;

    public void BeginEditing(Rect field, bool masked)
    {
        var (width, height) = window.Size;
        // The field comes in the scene's own units. The viewport maps it to the window's present
        // size, so the area is right only until the window is resized.
        var area = new Viewport(screen, width, height).ToPixels(field).ToSdl();
        SDL_SetTextInputArea(window.Handle, &area, 0);

        var kind = masked ? SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT_PASSWORD_HIDDEN : SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT;
        // The property set belongs to this method. It must last until SDL has started the text
        // input with it, and is destroyed after that, or each edit would leak one.
        var properties = SDL_CreateProperties();
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTINPUT_TYPE_NUMBER, (long)kind);
        SDL_SetNumberProperty(properties, SDL_PROP_TEXTINPUT_CAPITALIZATION_NUMBER, (long)SDL_Capitalization.SDL_CAPITALIZE_NONE);
        SDL_SetBooleanProperty(properties, SDL_PROP_TEXTINPUT_AUTOCORRECT_BOOLEAN, false);
        SDL_StartTextInputWithProperties(window.Handle, properties);
        SDL_DestroyProperties(properties);
    }

    public void EndEditing() => SDL_StopTextInput(window.Handle);
}
