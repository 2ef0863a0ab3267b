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

    [Fact]
    public void A_later_source_wins_and_a_secret_never_prints()
    {
        File.WriteAllText(folder["appsettings.json"],
            """{ "RouterHost": "a", "ProductName": "a", "NetworkName": "a", "Screen": "2000x1100" }""");
        File.WriteAllText(folder["settings.json"],
            """{ "ProductName": "b", "NetworkName": "b", "CameraLogin": "admin:hunter2" }""");
        Environment.SetEnvironmentVariable(prefix + "NetworkName", "c");
        Environment.SetEnvironmentVariable(prefix + "Screen", "2340x1080");

        var settings = Load("--Screen", "1920x1200");

        Assert.Equal(
            ("a", "b", "c", ScreenSize.Handheld),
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
    [InlineData("UpdateServer")]
    [InlineData("LogUploadUrl")]
    public void A_url_loses_its_outer_blanks_and_is_refused_with_a_login(string name)
    {
        Assert.Contains($"{name} = http://127.0.0.1:80,", Load($"--{name}", " http://127.0.0.1:80 ").ToString());

        var message = Assert.Throws<SettingsException>(() => Load($"--{name}", "http://admin:hunter2@127.0.0.1/")).Message;

        Assert.Equal($"The setting {name} must be a URL without a user name or password.", message);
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
}
