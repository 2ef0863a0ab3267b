using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string prefix = $"PRALIX{Guid.NewGuid():N}_";

    public void Dispose() => folder.Dispose();

    private AppSettings Load(params string[] arguments) =>
        SettingsLoader.Load(folder.Path, ["--DataFolder", folder.Path, .. arguments], prefix);

    /// <summary>How a line names the source of a setting: a file of the folder, "environment" or "command line".</summary>
    private string Where(string source, string name) => source switch
    {
        "environment" => $"in the environment, as {prefix}{name}",
        "command line" => "on the command line",
        _ => $"in {folder[source]}",
    };

    [Fact]
    public void A_later_source_wins_and_a_secret_never_prints()
    {
        File.WriteAllText(folder["appsettings.json"],
            """{ "RouterHost": "10.0.0.1", "ProductName": "a", "NetworkName": "a", "Screen": "2000x1100" }""");
        File.WriteAllText(folder["settings.json"],
            """{ "ProductName": "b", "NetworkName": "b", "CameraLogin": "admin:hunter2" }""");
        Environment.SetEnvironmentVariable(prefix + "NetworkName", "c");
        Environment.SetEnvironmentVariable(prefix + "Screen", "2340x1080");

        var settings = Load("--Screen", "1920x1200");

        Assert.Equal(
            ("10.0.0.1", "b", "c", ScreenSize.Handheld),
            (settings.RouterHost, settings.ProductName, settings.NetworkName, settings.Screen));
        Assert.Equal("admin:hunter2", settings.CameraLogin.Reveal());
        Assert.DoesNotContain("hunter2", settings.ToString());
    }

    [Theory]
    [InlineData("Screen", "--Screen", "wide")]
    [InlineData("Screen", "--Screen", "0x0")]
    [InlineData("Screen", "--Screen")]
    [InlineData("Scren", "--Scren", "1920x1080")]
    [InlineData("LogLevel", "--LogLevel", "17")]
    [InlineData("LogLevel", "--LogLevel", "3")]
    [InlineData("LogLevel", "--LogLevel", "None")]
    [InlineData("LogLevel", "--LogLevel", "Critical")]
    [InlineData("LogLevel", "--LogLevel", "Warning,Error")]
    [InlineData("UpdateServer", "--UpdateServer", "ftp://127.0.0.1/")]
    public void A_bad_argument_is_named(string name, params string[] arguments) =>
        Assert.Contains(name, Assert.Throws<SettingsException>(() => Load(arguments)).Message);

    [Theory]
    [InlineData("trace", LogLevel.Trace)]
    [InlineData("Debug", LogLevel.Debug)]
    [InlineData("INFORMATION", LogLevel.Information)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("Error", LogLevel.Error)]
    public void The_log_level_is_one_of_five_names(string name, LogLevel level) =>
        Assert.Equal(level, Load("--LogLevel", name).LogLevel);

    [Fact]
    public void A_folder_in_place_of_the_settings_file_ends_the_start_as_an_unreadable_file()
    {
        Directory.CreateDirectory(folder["settings.json"]);

        var message = Assert.Throws<SettingsException>(() => Load()).Message;

        Assert.Equal($"{folder["settings.json"]} cannot be read: it is a folder, not a file", message);
    }

    [Theory]
    [InlineData("DefaultMotionHost", "127.0.83.300")]
    [InlineData("DefaultPerceptionHost", "robot one!")]
    [InlineData("DefaultCameraHost", "127.0.83")]
    [InlineData("RouterHost", " 127.0.83.1")]
    [InlineData("AlternativeRouterHost", "rtsp://127.0.83.1/")]
    [InlineData("SensorBridgeHost", "127.0.83.1\u0007")]
    public void A_default_host_that_is_no_IPv4_address_is_named_with_what_was_refused(string name, string value)
    {
        File.WriteAllText(folder["settings.json"], $$"""{ "{{name}}": "{{value.Replace("\u0007", "\\u0007")}}" }""");

        var message = Assert.Throws<SettingsException>(() => Load()).Message;

        var shown = value.Any(char.IsControl) ? "free of control characters" : $"an IPv4 address such as 192.168.10.10, not {value}";
        Assert.Equal($"The setting {name} must be {shown} ({Where("settings.json", name)}).", message);
        // An address given in a later source stands in for it.
        var taken = Load($"--{name}", "127.0.83.1");
        Assert.Equal("127.0.83.1", typeof(AppSettings).GetProperty(name)!.GetValue(taken));
    }

    [Theory]
    [InlineData("UpdateServer")]
    [InlineData("LogUploadUrl")]
    public void A_url_loses_its_outer_blanks_and_is_refused_with_a_login(string name)
    {
        Assert.Contains($"{name} = http://127.0.0.1:80,", Load($"--{name}", " http://127.0.0.1:80 ").ToString());

        var message = Assert.Throws<SettingsException>(() => Load($"--{name}", "http://admin:hunter2@127.0.0.1/")).Message;

        Assert.Equal($"The setting {name} must be a URL without a user name or password (on the command line).", message);
    }

    [Theory]
    [InlineData("""{ "CameraLogin": hunter2 }""")]
    [InlineData("""{ "CameraLogin": "hunter2""")]
    [InlineData("""{ "CameraLogin": ["hunter2"] }""")]
    [InlineData("""["hunter2"]""")]
    [InlineData("")]
    public void A_bad_file_is_named_and_not_quoted(string content)
    {
        File.WriteAllText(folder["settings.json"], content);

        var message = Assert.Throws<SettingsException>(() => Load()).Message;

        Assert.Contains("settings.json", message);
        Assert.DoesNotContain("hunter2", message);
    }

    [Theory]
    [InlineData("settings.json", "pipe", "it is a named pipe, not a file")]
    [InlineData("settings.json", "dangling link", "it is a link to a file that does not exist")]
    [InlineData("settings.json", "link to a device", "it is a device, not a file")]
    [InlineData("settings.json", "2 GB", "it is larger than 64 KB, so it was not read")]
    [InlineData("appsettings.json", "pipe", "it is a named pipe, not a file")]
    [InlineData("appsettings.json", "link to a device", "it is a device, not a file")]
    public void A_settings_file_that_is_no_file_or_too_large_ends_the_start_with_its_name_and_what_it_is(
        string name, string kind, string reason)
    {
        if (kind == "2 GB")
        {
            using var file = File.Create(folder[name]);
            file.SetLength(2L << 30);
        }
        else
        {
            SpecialFiles.Make(kind, folder[name]);
        }

        // A pipe would hold the start in open(2), and the test with it, until a writer came.
        var message = Assert.Throws<SettingsException>(() => Load()).Message;

        Assert.Equal($"{folder[name]} cannot be read: {reason}", message);
    }

    [Fact]
    public void A_settings_file_of_64_KB_in_UTF_16_is_read()
    {
        var padding = new string(' ', SettingsLoader.LargestFile / 2 - 100);
        File.WriteAllText(folder["settings.json"], $$"""{ "ProductName": "b"{{padding}}}""", System.Text.Encoding.Unicode);

        Assert.Equal("b", Load().ProductName);
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("appsettings.json")]
    [InlineData("environment")]
    [InlineData("command line")]
    public void A_bad_value_names_the_setting_the_rule_and_where_it_came_from(string source)
    {
        string[] arguments = [];
        if (source == "environment")
            Environment.SetEnvironmentVariable(prefix + "LogLevel", "Loud");
        else if (source == "command line")
            arguments = ["--LogLevel", "Loud"];
        else
            File.WriteAllText(folder[source], """{ "LogLevel": "Loud" }""");

        var message = Assert.Throws<SettingsException>(() => Load(arguments)).Message;

        Assert.Equal(
            $"The setting LogLevel must be Trace, Debug, Information, Warning or Error ({Where(source, "LogLevel")}).", message);
    }

    [Theory]
    [InlineData("ProductName", "settings.json")]
    [InlineData("ChatKey", "settings.json")]
    [InlineData("NetworkName", "environment")]
    [InlineData("DownloadFolder", "command line")]
    [InlineData("DataFolder", "command line")]
    public void A_text_too_long_for_any_setting_ends_the_start_with_its_name(string name, string source)
    {
        var text = new string('x', SettingsLoader.LongestText + 1);
        string[] arguments = source == "command line" ? [$"--{name}", "/" + text] : [];
        if (source == "environment")
            Environment.SetEnvironmentVariable(prefix + name, text);
        else if (source == "settings.json")
            File.WriteAllText(folder[source], $$"""{ "{{name}}": "{{text}}" }""");

        var message = Assert.Throws<SettingsException>(() => Load(arguments)).Message;

        Assert.Equal($"The setting {name} must be a text of at most 4096 characters ({Where(source, name)}).", message);
        Environment.SetEnvironmentVariable(prefix + name, null);
        File.Delete(folder["settings.json"]);
        Assert.Equal(SettingsLoader.LongestText, Load("--ProductName", text[1..]).ProductName.Length);
    }

    [Theory]
    [InlineData("file", "{0} is a file, not a folder")]
    [InlineData("beneath a file", "{0} lies in {1}, which is a file, not a folder")]
    [InlineData("dangling link", "{0} is a link to {0}.gone, which does not exist")]
    [InlineData("pipe", "{0} is a named pipe, not a folder")]
    public void A_data_folder_that_cannot_be_one_ends_the_start_in_the_app_s_own_words(string kind, string told)
    {
        var (place, data) = (folder["place"], folder["place"]);
        switch (kind)
        {
            case "file":
                File.WriteAllText(place, "");
                break;
            case "beneath a file":
                File.WriteAllText(place, "");
                data = Path.Combine(place, "data");
                break;
            default:
                SpecialFiles.Make(kind, place);
                break;
        }

        var message = Assert.Throws<SettingsException>(
            () => SettingsLoader.Load(folder.Path, ["--DataFolder", data], prefix)).Message;

        Assert.Equal($"The DataFolder {string.Format(told, data, place)} (on the command line).", message);
    }
}
