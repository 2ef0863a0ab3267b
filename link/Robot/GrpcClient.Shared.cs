using Microsoft.Extensions.Logging.Abstractions;
using Pralix.Host;

namespace Pralix.Link;

// The one client that the screens share. Only the executable uses these two; everything else is handed a client.
public sealed partial class GrpcClient
{
    private static readonly Lock _lock = new();
    private static GrpcClient? _instance;

    private static Func<GrpcClient> build = () =>
        new("", "", new AppSettings(), TimeProvider.System, new Log(NullLogger.Instance), fileLog: null);

    /// <summary>Built on first use. Before <see cref="Initialize"/> it has no hosts, and all its calls fail.</summary>
    public static GrpcClient Instance
    {
        get
        {
            lock (_lock)
                return _instance ??= build();
        }
    }

    /// <exception cref="InvalidOperationException">The shared client has been built already.</exception>
    public static void Initialize(
        string robotIPAddress, string hikControllIPAddress,
        AppSettings settings, TimeProvider time, Log log, LoggerUtils fileLog)
    {
        lock (_lock)
        {
            if (_instance is not null)
                throw new InvalidOperationException("实例已创建，不可修改参数");
            build = () => new(robotIPAddress, hikControllIPAddress, settings, time, log, fileLog);
        }
    }
}
