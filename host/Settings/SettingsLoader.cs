using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Pralix.Host;

/// <summary>
/// Reads the settings from the shipped appsettings.json, then settings.json in the data folder, then
/// <c>PRALIX_Name</c> in the environment, then <c>--Name value</c>; a later source wins.
/// </summary>
public static class SettingsLoader
{
    /// <summary>A file of a few dozen settings, with ample room; a larger one is not read.</summary>
    public const int LargestFile = 64 * 1024;

    /// <summary>Room for any URL, key or folder that a setting holds; a longer text is a mistake, not a setting.</summary>
    public const int LongestText = 4096;

    /// <summary>The console's levels by name; the library would also take a number, or a level that shows nothing.</summary>
    private static readonly LogLevel[] LogLevels =
        [LogLevel.Trace, LogLevel.Debug, LogLevel.Information, LogLevel.Warning, LogLevel.Error];

    private static readonly PropertyInfo[] Settings = [.. typeof(AppSettings).GetProperties().Where(p => p.CanWrite)];

    /// <exception cref="SettingsException">A file cannot be read, a name or value is bad, or the data folder is no folder.</exception>
    public static AppSettings Load(string programFolder, string[] arguments, string environmentPrefix = "PRALIX_")
    {
        CheckArguments(arguments);
        var shipped = ReadFile(Path.Combine(programFolder, "appsettings.json"));
        var environment = new Source(
            new ConfigurationBuilder().AddEnvironmentVariables(environmentPrefix).Build(),
            name => $"in the environment, as {VariableName(environmentPrefix, name)}");
        var commandLine = new Source(new ConfigurationBuilder().AddCommandLine(arguments).Build(), _ => "on the command line");
        Source[] given = [commandLine, environment];

        const string DataFolder = nameof(AppSettings.DataFolder);
        var (folderText, folderSource) = Find(DataFolder, [.. given, shipped]);
        if (folderText?.Length > LongestText)
            throw Bad(DataFolder, TooLong, folderSource);
        var dataFolder = Folder(folderText, UserFolders.Data);
        if (DataFolderCheck.Misplaced(dataFolder) is { } misplaced)
            throw new SettingsException($"The {DataFolder} {dataFolder} {misplaced}{Where(DataFolder, folderSource)}.");
        var stored = ReadFile(Path.Combine(dataFolder, "settings.json"));

        var settings = new AppSettings();
        foreach (var setting in Settings)
        {
            if (Find(setting.Name, [.. given, stored, shipped]) is ({ } text, { } source))
                setting.SetValue(settings, Parse(setting, text, source));
        }
        return settings with { DataFolder = dataFolder, DownloadFolder = Folder(settings.DownloadFolder, UserFolders.Download) };
    }

    private static readonly string TooLong = $"a text of at most {LongestText} characters";

    /// <summary>Where a value came from, as its line says after the rule it breaks.</summary>
    private sealed record Source(IConfiguration Values, Func<string, string> Where);

    private static (string? Text, Source? Source) Find(string name, Source[] sources) =>
        sources.Select(source => (source.Values[name], source)).FirstOrDefault(found => found.Item1 is not null);

    private static SettingsException Bad(string name, string rule, Source? source) =>
        new($"The setting {name} must be {rule}{Where(name, source)}.");

    private static string Where(string name, Source? source) => source is null ? "" : $" ({source.Where(name)})";

    /// <summary>The variable as it stands in the environment, whose names the library matches in any case.</summary>
    private static string VariableName(string prefix, string name) =>
        Environment.GetEnvironmentVariables().Keys.OfType<string>().FirstOrDefault(variable =>
            variable.Equals(prefix + name, StringComparison.OrdinalIgnoreCase)) ?? prefix + name;

    private static string Folder(string? given, Func<string> usual) =>
        string.IsNullOrWhiteSpace(given) ? usual() : Path.GetFullPath(given);

    private static bool IsSetting(string name) => Settings.Any(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The configuration library passes over a misspelt name or a missing value without a word.</summary>
    private static void CheckArguments(string[] arguments)
    {
        for (var i = 0; i < arguments.Length; i++)
        {
            if (!arguments[i].StartsWith("--", StringComparison.Ordinal))
                throw new SettingsException($"Argument {i + 1} is not of the form --Name value.");
            var nameAndValue = arguments[i][2..].Split('=', 2);
            if (!IsSetting(nameAndValue[0]))
                throw new SettingsException($"There is no setting named {Quoted(nameAndValue[0])}.");
            if (nameAndValue.Length == 1 && ++i == arguments.Length)
                throw new SettingsException($"The setting {nameAndValue[0]} has no value.");
        }
    }

    /// <summary>A name that is no setting, as one line of a bounded length.</summary>
    private static string Quoted(string name) =>
        (name.Length > 100 ? name[..100] + "..." : name).ReplaceLineEndings(" ");

    private static Source ReadFile(string path)
    {
        IConfiguration file;
        try
        {
            // A folder or a pipe in the file's place is no missing file: taken for one, the settings in it would be passed
            // over, and a pipe would hold the start for good.
            var text = FileKinds.Of(path) == FileKind.None ? null : StoredFile.ReadAllText(path, LargestFile);
            var builder = new ConfigurationBuilder();
            file = (text is null ? builder : builder.AddJsonStream(new MemoryStream(Encoding.UTF8.GetBytes(text)))).Build();
        }
        catch (StoredFileException e)
        {
            throw new SettingsException($"{path} cannot be read: {e.Reason.English}");
        }
        catch (UnauthorizedAccessException)
        {
            throw new SettingsException($"{path} cannot be read: the app may not read it");
        }
        catch (IOException e)
        {
            throw new SettingsException($"{path} cannot be read: {e.Message}");
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException)
        {
            // The parser's own message quotes the file, which may hold keys.
            throw new SettingsException($"{path} is not a JSON object of settings.");
        }

        foreach (var entry in file.GetChildren())
        {
            if (!IsSetting(entry.Key))
                throw new SettingsException($"There is no setting named {Quoted(entry.Key)} (in {path}).");
            if (entry.GetChildren().Any())
                throw new SettingsException($"The setting {entry.Key} must be a single value (in {path}).");
        }
        return new(file, _ => $"in {path}");
    }

    private static object Parse(PropertyInfo setting, string text, Source source)
    {
        var type = setting.PropertyType;
        if (text.Length > LongestText)
            throw Bad(TooLong);
        if (text.Any(char.IsControl))
            throw Bad("free of control characters");
        if (type == typeof(Secret))
            return new Secret(text);
        if (type == typeof(ScreenSize))
            return ParseScreen(text) ?? throw Bad("a size from 1920x1080 to 7680x4320");
        if (type == typeof(LogLevel))
        {
            var named = Array.FindIndex(LogLevels, level => level.ToString().Equals(text, StringComparison.OrdinalIgnoreCase));
            return named >= 0 ? LogLevels[named] : throw Bad("Trace, Debug, Information, Warning or Error");
        }
        // A host is no secret, so the value refused is named.
        if (text != "" && setting.GetCustomAttribute<IPv4Attribute>() is not null && !IPv4Address.IsValid(text))
            throw Bad($"an IPv4 address such as 192.168.10.10, not {Excerpt.Printable(text, 64)}");
        if (text == "" || setting.GetCustomAttribute<UrlAttribute>() is not { Schemes: var schemes })
            return text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || !schemes.Contains(url.Scheme))
            throw Bad($"a URL that begins with {string.Join(" or ", schemes.Select(s => s + "://"))}");
        // No request would carry the login, and the URL is logged. A trailing blank would end up before the appended path.
        return url.UserInfo == "" ? text.Trim() : throw Bad("a URL without a user name or password");

        SettingsException Bad(string rule) => SettingsLoader.Bad(setting.Name, rule, source);
    }

    private static ScreenSize? ParseScreen(string text) =>
        text.Split('x') is [var w, var h]
        && int.TryParse(w, NumberStyles.None, null, out var width) && width is >= 1920 and <= 7680
        && int.TryParse(h, NumberStyles.None, null, out var height) && height is >= 1080 and <= 4320
            ? new ScreenSize(width, height)
            : null;
}
