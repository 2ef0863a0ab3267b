/*
 * Runs the built app as a process of its own against a simulated robot, on a virtual desktop where
 * xdotool moves the mouse and presses keys. Tests judge it from outside: by its printed lines, its
 * exit code and the calls that the simulator received. Where to click is read beforehand from an
 * AppHarness, which lays out the same screens without a window. The data folder, desktop and
 * simulator are made anew for each test, and some tests pass no desktop to see how a start fails.
 */
using System.Numerics;
using Pralix.Simulator;

namespace Pralix.Tests.App;

/// <summary>The real executable in a real window.</summary>
public sealed class ExecutableTests : IAsyncLifetime
{
    private readonly TempFolder data = new();
    private VirtualDesktop desktop = null!;
    private RobotSimulator simulator = null!;

    /// <summary>
    /// xUnit awaits this before each test. The simulator needs its address before it can write the
    /// app's files, and the files must be there before a test starts the process.
    /// </summary>
    public async Task InitializeAsync()
    {
        desktop = await VirtualDesktop.StartAsync();
        simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        simulator.WriteAppFiles(data.Path);
    }

    public async Task DisposeAsync()
    {
        await simulator.DisposeAsync();
        await desktop.DisposeAsync();
        data.Dispose();
    }

    [Fact]
    public async Task It_links_and_ends_through_the_exit_question_in_a_resized_window()
    {
        // The places are taken before the window is resized, so the clicks below also show that
        // the layout's positions are still hit at 1100 by 900.
        var (back, confirm) = await PlacesOfTheExit();
        await using var app = new AppProcess(desktop, data.Path);
        await app.Linked();

        await app.Xdotool("windowsize --sync WINDOW 1100 900");
        await app.Click(back);
        await app.Click(confirm);

        Assert.Equal(0, await app.ExitCode());
        Assert.Contains(app.Lines, line => line.EndsWith("exit grpc end!"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task A_key_drives_the_robot_STOP_stops_it_against_a_double_click_and_Space_stops_it_for_good()
    {
        Vector2 stop;
        // The harness is closed at the end of this block, before the real app starts against the
        // test's own simulator.
        await using (var layout = await AppHarness.LinkedAsync())
            stop = layout.View.driving.urgencyButton.Bounds.Center;
        var robot = simulator.Robot;
        robot.Set(state => state.Walking());
        await using var app = new AppProcess(desktop, data.Path);
        // Movement calls that arrive show that the app is linked and sending, so the key press
        // below can have an effect.
        await app.Until(() => simulator.Received.Count("rcDirectionMovement") > 0);
        // A delegate, so that each use reads the counts anew: first the stops, then the releases.
        var sent = () => (simulator.Received.Count("rcDriverEstop"), simulator.Received.Count("rcResumeEstop"));

        await app.Xdotool("keydown w");
        await app.Until(() => robot.State.Velocity.Forward > 0);
        // The second half of a double click comes while STOP turns into RESET or just after, and stops again.
        var sending = await app.DoubleClick(stop, TimeSpan.FromSeconds(0.4));
        // A check on the test itself. On a slow machine the second click could come so late that
        // RESET would rightly release, and the result below would say nothing about double clicks.
        Assert.True(sending < TimeSpan.FromSeconds(1), $"The double click took {sending.TotalSeconds:0.00} s to go out.");
        // A release ends the wait at once too, so a wrong outcome shows up in the assertion with
        // its counts and not as a timeout.
        await app.Until(() => sent() is (2, _) or (_, > 0));
        Assert.Equal(((2, 0), true), (sent(), robot.State.Emergency));
        var reset = await app.StopReads("RESET", 1);
        // RESET does not release within its first second, so the click that is meant to release
        // waits a little longer than that.
        await app.Until(() => reset.Elapsed > TimeSpan.FromSeconds(1.1));
        await app.Xdotool("mousedown 1 sleep 0.01 mouseup 1");
        await app.StopReads("STOP", 1);

        // The key held through the stop drives again only once it has been let go.
        await Task.Delay(500);
        // The w key has been down since before the stop, so a robot that moved here would have
        // started off by itself after the release.
        Assert.Equal(0, robot.State.Velocity.Forward);
        await app.Xdotool("keyup w sleep 0.3 keydown w");
        await app.Until(() => robot.State.Velocity.Forward > 0);
        await app.Xdotool("key space");
        await app.StopReads("RESET", 2);
        // Held past the second in which RESET would release, so that the key repeats.
        await app.Xdotool("keydown space sleep 1.5 keyup space");
        await app.Xdotool("key space");
        // The five stops are two from the double click, one from the first Space, one from the
        // held Space however often it repeats, and one from the last Space. The one release is the
        // click on RESET, so a second one would mean that Space had released the robot.
        await app.Until(() => sent() is (5, _) or (_, > 1));
        Assert.Equal(((5, 1), true), (sent(), robot.State.Emergency));
        Assert.EndsWith("urgencyButton: RESET", app.Lines.Last(line => line.Contains("urgencyButton: ")));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task A_click_that_the_window_manager_passes_on_late_counts_once()
    {
        Vector2 stop, lab;
        await using (var layout = await AppHarness.LinkedAsync())
            (stop, lab) = (layout.View.driving.urgencyButton.Bounds.Center, layout.View.driving.kmLabButton.Bounds.Center);
        await using var app = new AppProcess(desktop, data.Path);
        await app.Linked();

        await app.MoveTo(stop);
        // Press and release both happen while the window manager is stalled, so the app gets them
        // late.
        await desktop.WithWindowManagerStalled(() => app.Xdotool("mousedown 1 sleep 0.05 mouseup 1"));
        await app.Click(lab);
        // The click on the other button was made after the late one. Once its line is printed, a
        // second STOP click from the delayed input would be in the lines too.
        await app.Printed("OnKMLabBtnClick");

        Assert.Single(app.Lines, line => line.EndsWith("OnUrgencyBtnClick"));
    }

    /// <summary>
    /// Both signals must lead to the same orderly end as the exit question: code 0, and the line
    /// that tells that the gRPC side has closed.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_ends_it_in_order(string signal)
    {
        await using var app = new AppProcess(desktop, data.Path);
        await app.Linked();

        await app.Signal(signal);

        Assert.Equal(0, await app.ExitCode());
        Assert.Contains(app.Lines, line => line.EndsWith("exit grpc end!"));
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("TERM")]
    public async Task The_window_manager_s_close_asks_the_exit_question_which_Escape_cancels_and_a_signal_overrides(
        string ending)
    {
        var (_, confirm) = await PlacesOfTheExit();
        await using var app = new AppProcess(desktop, data.Path);
        await app.Linked();
        const string Asked = "The window's close asks the exit question";

        await app.Xdotool("key alt+F4");
        await app.Printed(Asked);
        await app.Xdotool("key Escape");
        await app.Printed("OnCancelBtnClick");
        // Escape must have closed the question and nothing else, so the process is still there to
        // be asked again.
        Assert.False(app.Process.HasExited);
        await app.Xdotool("key alt+F4");
        // The first question has left the same line, so a second one has to be counted and not
        // merely found.
        await app.Until(() => app.Lines.Count(line => line.EndsWith(Asked)) > 1);
        // The question is open at this point in both cases. It is either confirmed with the mouse
        // or left unanswered while the signal ends the app.
        await (ending == "confirm" ? app.Click(confirm) : app.Signal(ending));

        Assert.Equal(0, await app.ExitCode());
        Assert.Contains(app.Lines, line => line.EndsWith("exit grpc end!"));
        // Leaving through the window's close must not send the robot a charging command.
        Assert.Equal(0, simulator.Received.Count("rcEnterOrExitCharge"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Without_GStreamer_s_plug_ins_it_says_so_once_and_links()
    {
        // GStreamer keeps a cached registry of the plug-ins it has found. A fresh file in the
        // test's folder keeps it from using the account's own registry, where they would still be
        // listed.
        string[] variables = ["GST_PLUGIN_SYSTEM_PATH_1_0=", $"GST_REGISTRY_1_0={data["registry.bin"]}"];
        await using var app = new AppProcess(desktop, data.Path, variables, arguments: []);

        await app.Linked();
        await app.Printed("Connection failed: GStreamer");
        // Two of these lines mean that the video was tried again, so the single warning below
        // shows that the retries do not repeat it.
        await app.Until(() => app.Lines.Count(line => line.EndsWith("network broken...")) >= 2);

        Assert.Single(app.Lines, line => line.Contains(" warn") && line.Contains("GStreamer"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// No case has a display, yet with a bad argument the one line must name the argument. So the
    /// arguments are complained about before the display.
    /// </summary>
    [Theory]
    [InlineData("no display")]
    [InlineData("Screen", "--Screen", "wide")]
    [InlineData("DataFolder", "--DataFolder", "/dev/null/data")]
    public async Task What_keeps_it_from_starting_is_told_in_one_line(string named, params string[] arguments)
    {
        await using var app = new AppProcess(desktop: null, data.Path, arguments);

        // The code is 1 for a start that failed, against 0 for the orderly ends above.
        Assert.Equal(1, await app.ExitCode());
        Assert.Contains(named, Assert.Single(app.Lines));
    }

    [Theory]
    [InlineData("DataFolder", "file", "The DataFolder {0} is a file, not a folder (on the command line).")]
    [InlineData("DataFolder", "beneath a file", "The DataFolder {0}/data lies in {0}, which is a file, not a folder (on the command line).")]
    [InlineData("DataFolder", "dangling link", "The DataFolder {0} is a link to {0}.gone, which does not exist (on the command line).")]
    [InlineData("settings.json", "pipe", "{0} cannot be read: it is a named pipe, not a file")]
    [InlineData("settings.json", "link to a device", "{0} cannot be read: it is a device, not a file")]
    public async Task A_data_folder_or_settings_file_of_the_wrong_kind_ends_the_start_with_a_line_that_names_it(
        string what, string kind, string told)
    {
        using var place = new TempFolder();
        var path = place[what];
        if (kind is "file" or "beneath a file")
            File.WriteAllText(path, "");
        else
            SpecialFiles.Make(kind, path);
        // The app always gets a folder. For settings.json it is the one that holds the file, for
        // the file in the way it is a "data" folder below it, and otherwise it is the path itself.
        var folder = what == "settings.json" ? place.Path : kind == "beneath a file" ? Path.Combine(path, "data") : path;

        // A pipe would hold the start for good, and the test would give up waiting for its end.
        await using var app = new AppProcess(desktop: null, folder);

        Assert.Equal(1, await app.ExitCode());
        // The placeholder is the path that was made, not the folder that was passed. For the file
        // in the way the told line has to name both, such as /tmp/x/DataFolder/data and
        // /tmp/x/DataFolder.
        Assert.Equal(string.Format(told, path), Assert.Single(app.Lines));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_desktop_s_list_of_folders_does_not_hold_the_start()
    {
        using var config = new TempFolder();
        SpecialFiles.Make("pipe", config["user-dirs.dirs"]);

        // Without a DownloadFolder of its own the app asks the desktop's list for one.
        await using var app = new AppProcess(desktop: null, data.Path, [$"XDG_CONFIG_HOME={config.Path}"], ["--DownloadFolder", ""]);

        Assert.Equal(1, await app.ExitCode());
        // Complaining about the display is the good outcome here: the start got past the pipe and
        // failed for the reason that the test chose.
        Assert.Contains("no display", Assert.Single(app.Lines));
    }

    [SmallDiskFact]
    public async Task A_read_only_data_folder_keeps_no_one_from_the_robot()
    {
        using var disk = new SmallDisk();
        foreach (var file in Directory.GetFiles(data.Path))
            File.Copy(file, disk[Path.GetFileName(file)]);
        // The app's files have to be copied in first, as nothing can be written after this.
        disk.MakeReadOnly();
        await using var app = new AppProcess(desktop, disk.Path);

        await app.Linked();
        await app.Xdotool("key space");
        // The stop has to reach the robot although the app cannot store anything.
        await app.Until(() => simulator.Robot.State.Emergency);

        Assert.Single(app.Lines, line => line.Contains($"warn  Nothing new can be stored in the data folder {disk.Path}: the disk is read-only"));
        Assert.Empty(app.Errors);
    }

    /// <summary>The same app without a window has the same layout.</summary>
    private static async Task<(Vector2 Back, Vector2 Confirm)> PlacesOfTheExit()
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = app.View.driving;
        // The exit question is opened before the places are read, so the confirm button has its
        // position on the screen.
        app.Press(view.returnButton);
        return (view.returnButton.Bounds.Center, view.returnPanel.confirmButton.Bounds.Center);
    }
}
