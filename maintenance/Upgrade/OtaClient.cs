using Pralix.Link;
using static Robot.Middleware.RobotServiceMiddleware;

namespace Pralix.Maintenance;

/// <summary>
/// Moves upgrade files to the robot, over a channel of its own, and follows what the robot does with them. The events
/// may be raised on any thread.
/// </summary>
public sealed partial class OtaClient : IDisposable
{
    private readonly RobotChannel channel;
    private readonly RobotServiceMiddlewareClient client;
    private readonly string serverAddress;
    private readonly int serverPort;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource lifetime = new();

    public OtaClient(string serverAddress, int serverPort, ILogger logger, TimeProvider time)
    {
        (this.serverAddress, this.serverPort, this.logger, this.time) = (serverAddress, serverPort, logger, time);
        channel = InitializeGrpcChannel();
        client = new RobotServiceMiddlewareClient(channel.Invoker);
    }

    public event EventHandler<UploadProgressEventArgs>? UploadProgressChanged;

    public event EventHandler<string>? UploadStatusChanged;

    /// <summary>The robot accepted a file and then failed to process it. Carries the status text.</summary>
    public event EventHandler<string>? ProcessingFailed;

    public string CurrentUploadStatus { get; private set; } = "Ready";

    public string? LastUploadedFileId { get; private set; }

    public string? LastUploadedAdditionalFileId { get; private set; }

    /// <summary>Ends the monitors and any upload that still runs.</summary>
    public void Dispose()
    {
        lifetime.Cancel();
        channel.Dispose();
    }

    private RobotChannel InitializeGrpcChannel()
    {
        try
        {
            logger.Log($"Initializing gRPC channel to {serverAddress}:{serverPort}");
            // Files go to the robot only: what comes back is its verdict and progress.
            var opened = new RobotChannel(serverAddress, serverPort, RobotChannel.SmallReplies);
            logger.Log($"gRPC channel initialized with state: {opened.State}");
            logger.Log("Testing connection via a simple request...");
            return opened;
        }
        catch (Exception e)
        {
            logger.LogError($"Failed to initialize gRPC channel: {e}");
            logger.LogError($"Exception type: {e.GetType().Name}, Message: {e.Message}");
            logger.LogError($"Stack trace: {e.StackTrace}");
            throw;
        }
    }

    private void OnStatusChanged(string status)
    {
        logger.Log(status);
        CurrentUploadStatus = status;
        UploadStatusChanged?.Invoke(this, status);
    }

    private void OnProgressChanged(float progress, long bytesSent, long totalBytes, string fileName, string? status) =>
        UploadProgressChanged?.Invoke(this, new(progress, bytesSent, totalBytes, fileName, status));

    /// <summary>Reports a failure; the false is for the caller to return.</summary>
    private bool Fail(string status)
    {
        logger.LogError(status);
        OnStatusChanged(status);
        return false;
    }

    private void LogFailure(string heading, Exception e)
    {
        logger.LogError($"{heading}: {e.GetType().Name}");
        logger.LogError($"Exception details: {e.Message}");
        logger.LogError($"Stack trace: {e.StackTrace}");
    }
}
