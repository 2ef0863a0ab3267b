/*
 * Runs the app against the simulator in sessions of random actions and random trouble, and checks
 * that the robot can still be stopped. Each session starts a new app with its own seed; after most
 * actions some time passes and CheckScreen looks at the panels and the STOP button. Now and then
 * CheckLettingGo releases everything and makes sure that no moving command follows. A session that
 * did not leave the app ends by pressing STOP and waiting for the emergency state. The history is
 * cleared for each session, while the counts run through the whole test.
 */
using Pralix.Host;
using Pralix.Simulator;
using Rcentry;
using Xunit.Abstractions;

namespace Pralix.Tests.Abuse;

/// <summary>
/// For a long run set PRALIX_RANDOM_ACTIONS, and PRALIX_RANDOM_SEED for another course. A seed fixes the dice but not the
/// moments at which answers arrive, so a failure comes with the actions that led to it.
/// </summary>
public class RandomOperatorTests(ITestOutputHelper output)
{
    private const int LongestSession = 2500;
    /// <summary>
    /// In seconds; the waits in CheckLettingGo are multiples of it.
    /// </summary>
    private const double MovePeriod = 0.1;
    private const string MoveRpc = "rcDirectionMovement";

    /// <summary>What the app rightly says when a peer is away, or when the operator asks for what is not there.</summary>
    private static readonly string[] RightfulErrors =
    [
        "The status connection to", "is not possible in the state", "no log file exist!", "OnDeriveBtnClick e :",
        "Error connecting to robot", "Robot connection check failed", "所有外网连接检测均失败", "please check network connection",
        "[OTA_ERROR]", "Local file not found", "Download Failed:", "Package download failed!", "Upgrade Failed:",
        "failed! Status:",
    ];

    /// <summary>
    /// The latest 60 lines of the running session, printed when it fails.
    /// </summary>
    private readonly Queue<string> history = [];
    private int actions, drivesEnded;

    [Fact]
    public async Task Whatever_the_operator_does_and_whatever_fails_the_robot_stays_under_control()
    {
        var (wanted, seed) = (Setting("PRALIX_RANDOM_ACTIONS") ?? 750, Setting("PRALIX_RANDOM_SEED") ?? 1);
        // The default of 750 actions gives sessions of 250, and 9000 would give 3000 but is held
        // to 2500. A session that ends early is made up for by further ones.
        var session = Math.Clamp(wanted / 3, 1, LongestSession);
        while (actions < wanted)
        {
            // The seed chooses the build, the language and the device, so a long run meets every combination.
            var options = new AppOptions
            {
                Debug = seed % 2 == 1,
                English = seed / 2 % 2 == 0,
                Screen = (seed % 3) switch { 0 => ScreenSize.Handheld, 1 => new(1920, 1080), _ => new(2340, 1080) },
            };
            try
            {
                // The limit is on the total count, so 250 actions already done and a session of
                // 250 give 500.
                await RunSession(options, new Random(seed), until: Math.Min(wanted, actions + session));
            }
            catch (Exception e)
            {
                Assert.Fail($"Seed {seed}: {e}\nAfter:\n{string.Join('\n', history)}");
            }
            // The seed goes up by one here, which gives the next session other dice and other
            // options.
            output.WriteLine($"Seed {seed++}: {actions} actions so far, and {drivesEnded} times let go after a moving command");
        }
    }

    /// <summary>
    /// A variable that is unset or not a whole number gives null, and so the default.
    /// </summary>
    private static int? Setting(string name) => int.TryParse(Environment.GetEnvironmentVariable(name), out var n) ? n : null;

    private static ReceivedCall? LastMove(AppHarness app) => app.Simulator.Received.Calls(MoveRpc).LastOrDefault();

    /// <summary>
    /// A twist of zero in all three directions counts as standing still, and so does having no call
    /// at all.
    /// </summary>
    private static bool IsMoving(ReceivedCall? call) =>
        call?.Request is MoveDirectionRequest { Twist: var way } && (way.Linear.X, way.Linear.Y, way.Angular.Z) != (0, 0, 0);

    /// <summary>
    /// Draws from the session's own Random, so the seed also decides whether an app update is on
    /// offer.
    /// </summary>
    private static void Prepare(AppHarness app, Random random)
    {
        app.Log.Expect(RightfulErrors);
        var package = FileContent.Generated(200_000);
        foreach (var files in new[] { UpgradeFiles.Rk3588, UpgradeFiles.SystemB })
            app.Simulator.OfferUpgrade(files, "9.0.0", package);
        if (random.OneIn(5))
            app.Simulator.Updates.OfferApp("9.0.0", package, app.Settings.ProductName);
        app.Simulator.Robot.Set(robot => robot.Walking());
    }

    /// <summary>Null on the screens that have none.</summary>
    private static Button? StopButton(AppHarness app)
    {
        var view = app.View;
        Node[] serviceScreens =
        [
            view.KMLabPanel, view.versionPanelObject, view.logPanel, view.jointsDataPanel, view.wifiSettingPanel,
            view.ipSetPanel, view.voiceSettingsPanel,
        ];
        // The voice panel comes first, since it brings a STOP button of its own. A service screen
        // that is shown means there is none to check, even if the driving panel is shown too.
        return view.voiceControllPanel.Shown ? app.App.Voice.View.urgencyButton
            : view.driving.Shown && !serviceScreens.Any(screen => screen.Shown) ? view.driving.urgencyButton
            : null;
    }

    private static void CheckScreen(AppHarness app)
    {
        var view = app.View;
        Node[] panels = [view.rawImage, view.upgrade, view.wifi, view.driving, view.voiceControllPanel, .. view.Menus];
        Assert.True(panels.Any(panel => panel.IsActive), "No panel is shown");
        // The drawing is not looked at; it is made so that an exception while drawing fails the
        // session.
        app.Scene.Draw(new TextRecorder());
        if (StopButton(app) is { } stop && !(stop.Interactable && app.Scene.CanReach(stop)))
            Assert.Fail($"STOP is under {app.Scene.HitTest(stop.Bounds.Center)}");
    }

    /// <summary>
    /// Trouble is cleared first, so that a lost connection cannot be what keeps STOP from arriving.
    /// Then the emergency state is reset, as one left from an earlier press would pass the last
    /// wait without this one. On a screen without STOP nothing is checked.
    /// </summary>
    private static async Task CheckStopArrives(AppHarness app, RandomTrouble trouble)
    {
        await trouble.Recover();
        await app.Pass(0.5);
        app.Simulator.Robot.Set(robot => robot with { Emergency = false });
        await app.Pass(0.5);
        if (StopButton(app) is not { } stop)
            return;
        app.Press(stop);
        await app.UntilWithoutClock(() => app.Robot.Emergency);
    }

    /// <summary>Ends early when the operator has left the app.</summary>
    private async Task RunSession(AppOptions options, Random random, int until)
    {
        await using var app = await AppHarness.StartAsync(options with { Prepare = fresh => Prepare(fresh, random) });
        var (person, trouble) = (new RandomOperator(app, random), new RandomTrouble(app, random));
        app.HoldsClock = () => app.App.Voice.grpcClient?.CallsInFlight > 0;
        history.Clear();
        await app.UntilWithoutClock(() => app.Main.offeredVersion != "");
        // One session in eight starts with the splash still playing.
        if (!random.OneIn(8))
            app.Media.EndSplash();
        await app.Pass(0.5);

        while (actions < until && !app.System.Exited)
        {
            Note(person.Act());
            // Counted before the skip below, so actions that share a frame count one by one.
            actions++;
            // Now and then two actions fall into one frame, and now and then nothing is touched for a while.
            if (random.OneIn(4))
                continue;
            if (random.OneIn(20))
                Note(await trouble.Happen());
            await app.Pass(random.OneIn(150) ? 1 : AppHarness.FrameTime.TotalSeconds);
            CheckScreen(app);
            // Letting go is tried far more often while the last command moves the robot, as only
            // then is there a drive to end.
            if (random.OneIn(IsMoving(LastMove(app)) ? 10 : 150))
                await CheckLettingGo(app, person, trouble);
        }
        if (!app.System.Exited)
            await CheckStopArrives(app, trouble);
    }

    private async Task CheckLettingGo(AppHarness app, RandomOperator person, RandomTrouble trouble)
    {
        Note("everything is let go");
        // Taken before letting go, because afterwards the last command may already be a stop.
        drivesEnded += IsMoving(LastMove(app)) ? 1 : 0;
        person.LetGo();
        // The app has 0.2 s to stop sending movement. Calls held back by a silence are then let
        // through and count as in time, and only moving calls that arrive in the 0.3 s after that
        // fail the check.
        await app.Pass(2 * MovePeriod);

        // What was sent in time may still be on its way.
        trouble.EndSilences();
        await app.Pass(0);
        // Without any move call the limit is 0.
        var inTime = LastMove(app)?.Number ?? 0;
        await app.Pass(3 * MovePeriod);
        Assert.DoesNotContain(app.Simulator.Received.Calls(MoveRpc), call => call.Number > inTime && IsMoving(call));
    }

    private void Note(string line)
    {
        history.Enqueue(line);
        if (history.Count > 60)
            history.Dequeue();
    }
}
