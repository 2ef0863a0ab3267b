using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>The desktop's own Wi-Fi settings; for the UI thread.</summary>
/// <param name="desktop">Stands in for XDG_CURRENT_DESKTOP.</param>
public sealed class WifiSettingsPage(DesktopPrograms programs, Log log, string? desktop = null)
{
    /// <summary>In order of preference; the last serves on any desktop.</summary>
    private static readonly (string Desktop, string Program, string[] Arguments)[] Pages =
    [
        ("Cinnamon", "cinnamon-settings", ["network"]),
        ("Budgie", "budgie-control-center", ["wifi"]),
        ("GNOME", "gnome-control-center", ["wifi"]),
        ("KDE", "systemsettings", ["kcm_networkmanagement"]),
        ("KDE", "systemsettings5", ["kcm_networkmanagement"]),
        ("", "nm-connection-editor", []),
    ];

    private readonly string current = desktop ?? Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? "";
    private Task? shown;
    private bool reportedMissing;

    /// <returns>False when no settings program was found or could be started.</returns>
    public bool Open()
    {
        if (shown is { IsCompleted: false })
            return true;
        foreach (var (name, program, arguments) in Pages)
        {
            if (current.Contains(name, StringComparison.OrdinalIgnoreCase) && programs.Find(program) is not null)
            {
                shown = programs.Start(program, arguments);
                return shown is not null;
            }
        }
        if (!reportedMissing)
            log.Warning("No Wi-Fi settings program was found. Join the robot's network from the desktop's network menu.");
        reportedMissing = true;
        return false;
    }
}
