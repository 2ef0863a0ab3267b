using Microsoft.Extensions.Logging.Abstractions;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Benchmarks;

/// <summary>A link client with all eight loops running.</summary>
internal sealed class BusyLink : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private readonly LoggerUtils fileLog;

    /// <summary>The gates are closed, as they are while the drives are off, so nothing has used the command channel.</summary>
    public BusyLink(string address)
    {
        fileLog = new(folder.Path, TimeProvider.System);
        Client = new(address, address, new AppSettings(), TimeProvider.System, new Log(NullLogger.Instance), fileLog);
        Client.StartGetStatus();
        Client.StartGetLastError();
        Client.StartGetJointsActivePVQ();
        Client.StartGetJointsStatus();
        Client.StartSendMoveMessage();
        Client.StartControlHik();
        Client.StartUpdateLog();
        Client.getRobotConnectWifiStatus();
    }

    public GrpcClient Client { get; }

    public void OpenGates() => Client.IsFocus = Client.IsLinked = Client.IsEnabled = Client.IsDrivingShown = true;

    public async ValueTask DisposeAsync()
    {
        await Client.DisposeAsync();
        fileLog.Dispose();
        folder.Dispose();
    }
}
