using System.Text.RegularExpressions;
using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.App;

/// <summary>What can keep the app from starting, each told in one line.</summary>
internal static class Startup
{
    /// <summary>Null for a failure that is a fault of the app's own, and should keep its stack trace.</summary>
    public static string? Explain(Exception failure) => failure.GetBaseException() switch
    {
        SettingsException or WindowException => failure.Message,
        DllNotFoundException { Message: var attempts } =>
            $"The library {MissingLibrary(attempts)} cannot be loaded. ./run installs what the app needs.",
        _ => null,
    };

    /// <summary>
    /// The loader lists all that it tried. A name with a version among them is one that the wanted library needs.
    /// </summary>
    private static string MissingLibrary(string attempts) =>
        Regex.Match(attempts, @"[\w.+-]+\.so\.\d+") is { Success: true } needed
            ? needed.Value
            : Regex.Match(attempts, "(?<=')[^']+").Value;
}
