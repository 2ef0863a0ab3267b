using System.Collections.Concurrent;
using Hpdentry;
using Pralix.Host;
using Rcentry;
using Robot.Middleware;

namespace Pralix.Link;

/// <summary>
/// The app's client of the robot. Nothing waits on it: a screen writes inputs and gates or fires a command, and on a
/// later frame reads what was published. Every such property is one word, replaced whole, and the latest value wins.
/// </summary>
public sealed partial class GrpcClient : IAsyncDisposable
{
    public const int CMDPort = 48053, SFBPort = 48054, HPDPort = 48057, SDKPort = 50051;

    /// <summary>The source that every request names, also while navigation is in control.</summary>
    private const NavOrJoy navOrJoy_ = NavOrJoy.JoyControl;

    /// <summary>In real time, like the sockets' own limits: closing must end also when the app's clock stands still.</summary>
    private static readonly TimeSpan LastCommandsLimit = TimeSpan.FromSeconds(3);

    /// <summary>The command under way on this flow of work, whose calls record their failure in it.</summary>
    private static readonly AsyncLocal<Attempt?> currentAttempt = new();

    private readonly AppSettings settings;
    private readonly TimeProvider time;
    private readonly Log log;
    private readonly LoggerUtils? fileLog;

    private readonly RobotChannel CMDchannel_, SFBchannel_, HPDchannel_, SDKchannel;
    private readonly CmdIssuanceEntry.CmdIssuanceEntryClient cmdIssuanceEntryClient_;
    private readonly StateFeedbackEntry.StateFeedbackEntryClient stateFeedbackEntryClient_;
    private readonly HikPtzDriverEntry.HikPtzDriverEntryClient hikPtzDriverEntryClient_;
    private readonly RobotServiceMiddleware.RobotServiceMiddlewareClient robotSDKClient;

    private readonly List<PeriodicLoop> loops = [];
    private readonly ConcurrentDictionary<Task, bool> unansweredCommands = new();
    private int callsInFlight;
    private volatile bool closed;

    /// <summary>Connects nothing yet and never fails: a host that cannot be used gives failed calls.</summary>
    /// <param name="settings">For the alternative router's address and the data folder.</param>
    /// <param name="fileLog">Where emergency stops and their releases are recorded.</param>
    public GrpcClient(
        string robotIPAddress, string hikControllIPAddress,
        AppSettings settings, TimeProvider time, Log log, LoggerUtils? fileLog)
    {
        (this.settings, this.time, this.log, this.fileLog) = (settings, time, log, fileLog);
        RobotAddress = robotIPAddress;

        // Only the middleware's calls carry files (the log archive); every other reply is small.
        CMDchannel_ = new(robotIPAddress, CMDPort, RobotChannel.SmallReplies, dropWhenUnacknowledged: true);
        SFBchannel_ = new(robotIPAddress, SFBPort, RobotChannel.SmallReplies, dropWhenUnacknowledged: true);
        HPDchannel_ = new(hikControllIPAddress, HPDPort, RobotChannel.SmallReplies, dropWhenUnacknowledged: true);
        log.Debug($"SDK_GrpcClient : {robotIPAddress} / :{SDKPort}");
        SDKchannel = new(robotIPAddress, SDKPort, RobotChannel.FileReplies, dropWhenUnacknowledged: true);

        cmdIssuanceEntryClient_ = new(CMDchannel_.Invoker);
        stateFeedbackEntryClient_ = new(SFBchannel_.Invoker);
        hikPtzDriverEntryClient_ = new(HPDchannel_.Invoker);
        robotSDKClient = new(SDKchannel.Invoker);

        statusLoop = Every(100, () => rcGetCommonStatus(rCentryNullRequest_));
        lastErrorLoop = Every(1000, PollLastError);
        jointsPvqLoop = Every(100, PollJointsPvq);
        jointsStatusLoop = Every(100, PollJointsStatus);
        moveLoop = Every(100, SendMove);
        ptzLoop = Every(100, SendPtzDirections);
        logLoop = Every(100, ReopenLogLines);
        wifiStatusLoop = Every(500, PollWifiStatus);

        Task.Run(RehearseStop).Forget(log);
    }

    /// <summary>The robot's host as it was when the client was made. The setting may have changed since.</summary>
    public string RobotAddress { get; }

    /// <summary>
    /// How many commands and loop steps wait for the robot; streams do not count. At 0 every reply has been published
    /// and every loop waits for its next period, so a manual clock can be advanced without giving up a healthy call.
    /// </summary>
    public int CallsInFlight => Volatile.Read(ref callsInFlight);

    /// <summary>How long a command may go unanswered before its outcome says so.</summary>
    public static TimeSpan AnswerWithin { get; } = TimeSpan.FromSeconds(3);

    /// <summary>Whether a one-shot command still waits for the robot's answer.</summary>
    public bool HasUnansweredCommands => !unansweredCommands.IsEmpty;

    /// <summary>Stops the loops at once, gives the commands under way up to 3 s, and closes the channels.</summary>
    public async ValueTask DisposeAsync()
    {
        loops.ForEach(loop => loop.Dispose());
        CancelSystemLog();

        using var limit = new CancellationTokenSource(LastCommandsLimit);
        while (!limit.IsCancellationRequested && unansweredCommands.Keys.FirstOrDefault(c => !c.IsCompleted) is { } command)
            await command.WaitAsync(limit.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

        closed = true;
        foreach (var channel in (RobotChannel[])[CMDchannel_, SFBchannel_, HPDchannel_, SDKchannel])
            channel.Dispose();
    }

    private PeriodicLoop Every(int milliseconds, Func<Task> step)
    {
        var loop = new PeriodicLoop(TimeSpan.FromMilliseconds(milliseconds), step, time, Run);
        loops.Add(loop);
        return loop;
    }

    /// <summary>
    /// Starts a command here and now, which does not block. So it waits for no other work, and a later command finds it
    /// begun and never takes it back. Every command goes through here, and so does the telling of its outcome.
    /// </summary>
    /// <returns>
    /// Its outcome, which never fails: the first failure of its calls, or no answer once <see cref="AnswerWithin"/> has
    /// passed; the call itself goes on, with no deadline.
    /// </returns>
    private Task<CommandOutcome> Send(Func<Task> command)
    {
        var attempt = new Attempt();
        var sent = Counted(() => Attempted(attempt, command));
        unansweredCommands[sent] = true;
        sent.ContinueWith(done => unansweredCommands.TryRemove(done, out _), TaskScheduler.Default);
        sent.Forget(log);
        return OutcomeOf(sent, attempt);
    }

    private static async Task Attempted(Attempt attempt, Func<Task> command)
    {
        // Flows into the calls that the command makes, and into nothing that runs outside it.
        currentAttempt.Value = attempt;
        await command().ConfigureAwait(false);
    }

    private async Task<CommandOutcome> OutcomeOf(Task sent, Attempt attempt)
    {
        using var answered = new CancellationTokenSource();
        var limit = Task.Delay(AnswerWithin, time, answered.Token);
        if (await Task.WhenAny(sent, limit).ConfigureAwait(false) == limit)
            return CommandOutcome.Unanswered(AnswerWithin);
        await answered.CancelAsync().ConfigureAwait(false);
        return (attempt.Failure ?? sent.Exception?.InnerException) is { } failure
            ? CommandOutcome.Of(failure)
            : CommandOutcome.Done;
    }

    /// <summary>Starts work that changes nothing on the robot, or that repeats; closing does not wait for it.</summary>
    private void Run(Func<Task> work) => Counted(work).Forget(log);

    private async Task Counted(Func<Task> work)
    {
        Interlocked.Increment(ref callsInFlight);
        try
        {
            await work().ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref callsInFlight);
        }
    }

    /// <summary>The first failed call of one command.</summary>
    private sealed class Attempt
    {
        private Exception? failure;

        public Exception? Failure => Volatile.Read(ref failure);

        public void Fail(Exception e) => Interlocked.CompareExchange(ref failure, e, null);
    }
}
