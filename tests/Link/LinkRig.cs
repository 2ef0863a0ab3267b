using Microsoft.Extensions.Time.Testing;
using Pralix.Host;
using Pralix.Link;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Tests.Link;

/// <summary>A link client and its simulated robot on one manual clock.</summary>
public abstract class LinkRig : IAsyncLifetime
{
    protected const string Router = "127.0.0.9";

    protected FakeTimeProvider Time { get; } = new();

    protected TestLog Log { get; } = new();

    protected TempFolder Folder { get; } = new();

    protected LoggerUtils FileLog { get; private set; } = null!;

    protected RobotSimulator Simulator { get; private set; } = null!;

    protected GrpcClient Client { get; private set; } = null!;

    protected CallRecord Received => Simulator.Received;

    public async Task InitializeAsync()
    {
        Simulator = await RobotSimulator.StartAsync(
            new(Loopback.NextAddress()) { PtzAddress = Loopback.NextAddress(), Time = Time });
        FileLog = new(Folder.Path, Time);
        Client = NewClient(Simulator.Address);
    }

    public async Task DisposeAsync()
    {
        await Simulator.DisposeAsync();
        await Client.DisposeAsync();
        FileLog.Dispose();
        Folder.Dispose();
        Log.Dispose();
    }

    protected GrpcClient NewClient(string host) => new(
        host, Simulator.PtzAddress, new AppSettings { DataFolder = Folder.Path, AlternativeRouterHost = Router },
        Time, Log.Log, FileLog);

    /// <summary>A further client whose calls <see cref="Answered"/> waits for too.</summary>
    protected GrpcClient? SecondClient { get; set; }

    protected Task Answered() => Wait.Until(() => Client.CallsInFlight == 0 && SecondClient?.CallsInFlight is null or 0);

    protected void Advance(int milliseconds) => Time.Advance(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Lets so many periods of 100 ms pass, each with all its calls answered.</summary>
    protected async Task Periods(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Advance(100);
            await Answered();
        }
    }

    /// <summary>Opens the screens' gates and starts the move loop, once the robot has reported its drives enabled.</summary>
    protected async Task StartDriving()
    {
        await ReportDrivesEnabled(Client);
        Client.IsFocus = Client.IsLinked = Client.IsEnabled = Client.IsDrivingShown = true;
        Client.StartSendMoveMessage();
    }

    /// <summary>The robot has its drives on, and the client has a status that says so. That poll is not counted.</summary>
    protected async Task ReportDrivesEnabled(GrpcClient client)
    {
        Simulator.Robot.Set(s => s with { Drives = DriverEnableState.Enabled });
        await client.rcGetCommonStatus(new());
        Received.Clear();
    }
}
