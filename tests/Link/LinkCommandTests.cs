/*
 * Sends the client's commands to a simulated robot and checks the bytes that arrive, the outcomes
 * that come back, and that a stop gets through when other calls hang, connections break or the
 * client closes. LinkRig provides the Client, the Simulator and Received, the record of calls that
 * the robot got. A test makes a service refuse, fail or fall silent, gives commands, and waits for
 * the calls before it asserts; deadlines pass only through Advance. Where a connection has to
 * break in the middle of a call, a small web server stands in for the simulator.
 */
using Google.Protobuf;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Pralix.Link;
using Pralix.Simulator;
using Rcentry;
using Robot.Middleware.Snmp;

namespace Pralix.Tests.Link;

public class LinkCommandTests : LinkRig
{
    private const string Stop = "rcDriverEstop";

    [Fact]
    public async Task Each_command_makes_its_one_call_with_these_bytes()
    {
        // Protobuf bytes in hex: 10 is the tag of field 2 and 02 its value, while 0801 sets field
        // 1 to 1. Default values are not sent, so EnableRobot(false) is only 1002. Numbers go in
        // groups of seven bits, lowest first: 0x3FFFF becomes FFFF0F.
        const string Joy = "1002", On = "08011002";
        (Action Give, string Rpc, string Hex)[] commands =
        [
            (() => Client.SetNavOrJoyControl(NavOrJoy.NavControl), "rcSetNavOrJoyControl", "0801"),
            (Client.DriverEstop, Stop, Joy),
            (Client.ResumeEstop, "rcResumeEstop", Joy),
            (() => Client.EnableRobot(true), "rcDriverEnable", On),
            (() => Client.EnableRobot(false), "rcDriverEnable", Joy),
            (() => Client.ReCalibrateAllDriverAndSave(), "rcReCalibrateAllDriverAndSave", On),
            (() => Client.ClearLatestHistory(), "rcClearLatestHistory", Joy),
            (() => Client.ZeroTorqueSensor(), "rcZeroTorqueSensor", Joy),
            (() => Client.SetLook(MicroControlCmdType.EmojiSmile), "rcLightStripControl", "10052802"),
            (() => Client.Clear7303(0x3FFFF), "rcDriverParameterSetting", "0806100218FFFF0F"),
            (() => Client.SetScene(SceneType.Walking), "rcSetScene", "08021002"),
            (() => Client.SetStairsHeigh(StairsHeighType.StairsLessThan30Cm), "rcSetStairsHeigh", "08031002"),
            (() => Client.SetUWBFunctionSwitch(true), "rcSetUWBFunctionSwitch", On),
            (() => Client.SetLoadAdaptiveSwitch(true), "rcSetWeightLoadAdaptive", On),
            (() => Client.SetVisualFootholdSwitch(true), "rcSetVisualFootholdSwitch", On),
            (() => Client.SetGuardianSwitch(true), "rcSetGuardianSwitch", On),
            (() => Client.OneClickRecharge(true), "rcEnterOrExitCharge", On),
            (() => Client.SetDemoCotrl(3, false), "rcDemoControl", "08021003"),
            (() => Client.SetLightOnOff(true), "hpdLight", "0801"),
            (() => Client.HpdReset(), "hpdReset", ""),
            (Client.GetRobotName, "rcGetRobotName", "0801"),
            (Client.GetRobotVersion, "rcGetMcVersion", "0801"),
            (() => Client.GetRobotSystemAVersion("a", 2), "GetRobotVersionInfo", "0A0161"),
            (() => Client.setRobotConnectWifi("a", WifiType.Wifi5G, "b", "c"), "ConnectWifi", "0A016110011A0162220163"),
            (() => Client.disConnectRobotWifi(), "DisconnectWifi",
                "0A09" + Convert.ToHexString(ByteString.CopyFromUtf8(Router).Span)),
        ];

        // Each call is finished before the next is given, so the order of arrival is the order of
        // the list.
        foreach (var command in commands)
        {
            command.Give();
            await Answered();
        }

        // Comparing the whole sequences also catches a command that makes a second call or none.
        Assert.Equal(
            commands.Select(command => (command.Rpc, command.Hex)),
            Received.All.Select(call => (call.Rpc, Convert.ToHexString(call.Request.ToByteArray()))));
    }

    [Fact]
    public async Task A_command_s_outcome_tells_a_refusal_by_the_robot_s_words_from_a_call_that_got_no_answer()
    {
        Assert.Equal(CommandOutcome.Done, await Client.SetGuardianSwitch(true));

        Simulator.CommandService.Refuse("rcSetGuardianSwitch", Grpc.Core.StatusCode.FailedPrecondition, "电量过低");
        // The robot did answer, so its own words are passed on as the reason.
        Assert.Equal(new(CommandEnd.Refused, "电量过低"), await Client.SetGuardianSwitch(true));
        // What the wrapper hands to those who call it directly is still an empty reply.
        Assert.Equal(new CommonReply(), await Client.rcSetGuardianSwitch(new() { Enable = true }));

        Simulator.CommandService.FallSilent("rcSetGuardianSwitch");
        var silent = Client.SetGuardianSwitch(true);
        // Three calls came before this one. Its arrival is awaited so that the clock is advanced
        // only while the call is open.
        await Wait.Until(() => Received.Count("rcSetGuardianSwitch") == 4);
        // The limit is three seconds: at 2,900 ms the call is still open, and another 100 ms ends
        // it.
        Advance(2900);
        Assert.False(silent.IsCompleted);
        Advance(100);
        Assert.Equal(CommandEnd.NotAnswered, (await silent).End);

        // The silence is lifted first, so that the stopped service alone is what leaves the next
        // call without an answer.
        Simulator.CommandService.Recover();
        await Simulator.CommandService.StopAsync();
        var outcome = await Client.SetGuardianSwitch(false);
        Assert.Equal(CommandEnd.NotAnswered, outcome.End);
        Assert.NotEqual("", outcome.Reason);
    }

    [Fact]
    public async Task Answers_are_published_however_late_and_a_failure_empties_them()
    {
        Simulator.VersionFiles["now_version.txt"] = "A";
        Simulator.VersionFiles["sysb_version.txt"] = "B";
        var robot = Simulator.Robot.State;

        AskEverything(service => service.FallSilent());
        await Wait.Until(() => Received.All.Count == 5);
        // A minute goes by without an answer, far beyond the three seconds of a switch command,
        // and these queries must still be waiting.
        Advance(60_000);
        foreach (var service in Simulator.Services)
            service.Recover();
        await Answered();
        Assert.Equal((robot.Name, robot.ControllerVersion, "A", "B", true), Published());

        // The values published before are still there, so this shows that a failure clears them
        // and does not leave old ones standing.
        AskEverything(service => service.Fail());
        await Answered();
        Assert.Equal(("", "", "", "", false), Published());
        Assert.True(Log.Has("rcGetRobotName failure"));

        // The five queries are spread over several services, so the trouble is applied to all of
        // them first. The number after the file name selects the property that is filled: 0 for
        // RobotSystemAVersion, 1 for RobotSystemBVersion.
        void AskEverything(Action<ServiceControl> trouble)
        {
            foreach (var service in Simulator.Services)
                trouble(service);
            Client.GetRobotName();
            Client.GetRobotVersion();
            Client.GetRobotSystemAVersion(VersionFiles.SYSTEMA_VERSION_FILE_NAME, 0);
            Client.GetRobotSystemAVersion(VersionFiles.SYSTEMB_VERSION_FILE_NAME, 1);
            Client.SetLightOnOff(true);
        }

        (string, string, string, string, bool) Published() => (
            Client.RobotName, Client.RobotVersion, Client.RobotSystemAVersion, Client.RobotSystemBVersion,
            Client.LightReply!.State);
    }

    [Fact]
    public async Task No_stop_is_lost_to_a_later_one_or_waits_behind_hung_calls()
    {
        Simulator.PtzService.FallSilent();
        Simulator.CommandService.FallSilent("rcSetScene");
        // More than the 100 streams of one connection.
        for (var i = 0; i < 150; i++)
        {
            _ = Client.HpdReset();
            _ = Client.SetScene(SceneType.Walking);
        }
        // A hundred open calls use up the streams of one connection, so a stop that shared it
        // would have to wait.
        await Wait.Until(() => Received.Count("rcSetScene") >= 100);

        for (var i = 0; i < 20; i++)
            Client.DriverEstop();

        // All 20 must arrive: stops given in quick succession are not merged into one.
        await Wait.Until(() => Received.Count(Stop) == 20 && Simulator.Robot.State.Emergency);
    }

    [Fact]
    public async Task A_stop_given_just_before_closing_goes_out_and_is_recorded()
    {
        await StartDriving();

        Client.DriverEstop();
        // DriverEstop does not wait for its call, so closing must let the call out before it ends
        // the connection.
        await Client.DisposeAsync();
        // Disposing the log writes out its queue, so it comes after the client, whose entry has to
        // be in it, and before the file is read.
        FileLog.Dispose();

        await Wait.Until(() => Simulator.Robot.State.Emergency);
        Assert.EndsWith(
            "[INFO]  send rcDriverEstop command to systema mcs module [JoyControl mode]",
            Assert.Single(File.ReadAllLines(Folder[LoggerUtils.AppLogFile])));

        // A closed client takes further commands without throwing but sends nothing, so the stop
        // remains the only call received.
        Client.StartGetStatus();
        _ = Client.EnableRobot(true);
        await Periods();
        Assert.Equal(Stop, Assert.Single(Received.All).Rpc);
    }

    [Fact]
    public async Task Closing_ends_also_when_a_command_is_never_answered()
    {
        Simulator.CommandService.FallSilent();
        _ = Client.EnableRobot(true);
        // The call must have reached the robot, or closing would be tested with nothing open.
        await Wait.Until(() => Simulator.CommandService.OpenCalls == 1);

        await Client.DisposeAsync().AsTask().WaitAsync(Wait.Limit);

        // Closing also cancels the call on the robot's side and does not just stop waiting for it.
        await Wait.Until(() => Simulator.CommandService.OpenCalls == 0);
    }

    /// <summary>
    /// The robot may not have acted on a stop whose connection broke, so it is sent again, which
    /// makes two. After ResumeEstop a repeat would stop the robot anew, so there it remains at one.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public async Task A_stop_that_dies_with_its_connection_is_sent_again_unless_it_was_released(bool released, int sent)
    {
        var address = Loopback.NextAddress();
        var stops = 0;
        var breakOff = new TaskCompletionSource();
        var server = new WebServer(address, GrpcClient.CMDPort, listen => listen.Protocols = HttpProtocols.Http2);
        server.Map(app => app.MapPost($"/rcentry.CmdIssuanceEntry/{Stop}", async (HttpContext http) =>
        {
            // A repeated stop is only counted; returning at once lets its call end.
            if (Interlocked.Increment(ref stops) > 1)
                return;
            // Holds the first stop open until the test has had time to release it.
            await breakOff.Task;
            http.Abort();
        }));
        await server.StartAsync();
        await using var client = NewClient(address);

        client.DriverEstop();
        await Wait.Until(() => stops == 1);
        // This has to come before the break, since the client decides on the repeat when the call
        // dies. The server has no route for it, so giving the command is enough, whatever its
        // answer.
        if (released)
            client.ResumeEstop();
        breakOff.SetResult();
        // Waits for a repeat as well, so the count is final when it is compared.
        await Wait.Until(() => client.CallsInFlight == 0);
        await server.StopAsync();

        Assert.Equal(sent, stops);
    }

    [Fact]
    public async Task A_stop_that_the_robot_refuses_is_reported_and_not_repeated()
    {
        // A failure reported by the robot is an answer, unlike a broken connection, so the stop
        // has arrived and one call is enough.
        Simulator.CommandService.Fail();

        Client.DriverEstop();
        await Answered();

        Assert.Equal(1, Received.Count(Stop));
        Assert.True(Log.Has("simulated failure"));
    }
}
