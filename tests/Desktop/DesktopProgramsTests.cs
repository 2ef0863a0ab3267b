/*
 * Tests how the app starts programs of the desktop: an installer, a file manager and a Wi-Fi
 * settings page. A temporary folder is the whole search path, and Install puts small shell scripts
 * there under the names of real programs. A script appends its name, its argument count and its
 * arguments to the file "calls", which Calls reads back. Programs run beside the test, so it waits
 * for their traces before it compares them.
 */
using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.Tests.Desktop;

public sealed class DesktopProgramsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestLog log = new();
    private readonly DesktopPrograms programs;

    public DesktopProgramsTests() => programs = new DesktopPrograms(log.Log, searchPath: folder.Path);

    /// <summary>
    /// No script may have run yet, in which case the file is missing and the list is empty.
    /// </summary>
    private string[] Calls => File.Exists(folder["calls"]) ? File.ReadAllLines(folder["calls"]) : [];

    public void Dispose()
    {
        folder.Dispose();
        log.Dispose();
    }

    [Fact]
    public async Task The_installer_gets_the_path_as_one_argument_and_its_failure_is_logged()
    {
        await Install("installer", then: "exit 3");
        // A shell would split this name at the space and the semicolon and run what is in the
        // brackets. The recorded count of 1 shows that it arrived whole.
        var package = Package("a b; $(x).apk");

        // True means that the installer was started. Its exit code 3 comes later and is told in
        // the log.
        Assert.True(Installer("installer").installApkFun(package));

        await Wait.Until(() => log.Has("installer ended with code 3"));
        Assert.Equal([$"installer 1 {package}"], Calls);
        Assert.False(Installer("installer").installApkFun(folder["missing.apk"]));
        Assert.False(Installer("no-such-installer").installApkFun(package));
    }

    [Fact]
    public async Task Without_an_installer_the_folder_is_shown()
    {
        await Install("xdg-open");

        Assert.False(Installer("").installApkFun(Package("pralix.apk")));

        await Wait.Until(() => Calls.Contains($"xdg-open 1 {folder.Path}"));
        Assert.True(log.Has(folder["pralix.apk"]));
    }

    [Fact]
    public async Task The_desktops_own_wifi_page_opens_once_until_it_is_closed()
    {
        await Install("cinnamon-settings");
        // The script runs for as long as the file "open" exists, so the test decides when the page
        // counts as closed.
        await Install("gnome-control-center", then: $"while [ -e {folder["open"]} ]; do sleep 0.02; done; exit 1");
        File.WriteAllText(folder["open"], "");
        var page = new WifiSettingsPage(programs, log.Log, desktop: "ubuntu:GNOME");

        // Open may be called many times before the script has written its line, yet a single call
        // is recorded in the end.
        await Wait.Until(() => Calls.Length > 0, step: () => page.Open());
        Assert.True(page.Open());
        File.Delete(folder["open"]);
        await Wait.Until(() => log.Has("ended with code 1"));

        Assert.Equal(["gnome-control-center 1 wifi"], Calls);
        // Now that the first page has ended, opening must start the program a second time.
        await Wait.Until(() => Calls.Length > 1, step: () => page.Open());
    }

    [Fact]
    public async Task Without_a_settings_program_the_wifi_page_says_so_once()
    {
        // A settings program is there, but not one for GNOME, so it must be left alone.
        await Install("systemsettings");
        var page = new WifiSettingsPage(programs, log.Log, desktop: "GNOME");

        Assert.Equal([false, false], new[] { page.Open(), page.Open() });
        Assert.Single(log.Lines, line => line.StartsWith("No Wi-Fi settings program was found"));
        Assert.Empty(Calls);
    }

    private ApkInstaller Installer(string command) => new(new AppSettings { InstallerCommand = command }, programs, log.Log);

    private string Package(string name)
    {
        File.WriteAllText(folder[name], "package");
        return folder[name];
    }

    /// <summary>Copied by another process: a script that this one had open for writing can be busy when it is to run.</summary>
    private async Task Install(string program, string then = "")
    {
        // The shell's $# is the argument count. It is written out because echo joins the arguments
        // with spaces, which hides where one ends.
        File.WriteAllText(folder["script"], $"#!/bin/sh\necho {program} $# \"$@\" >> {folder["calls"]}\n{then}\n");
        // The install program also makes its copy executable, and awaiting it ensures that the
        // program is in place when the test goes on.
        await programs.Start("/usr/bin/install", folder["script"], folder[program])!;
    }
}
