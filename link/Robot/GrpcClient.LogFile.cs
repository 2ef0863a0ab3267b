using System.Runtime.CompilerServices;
using Google.Protobuf;
using Grpc.Core;
using Pralix.Host;
using Robot.Middleware.Log;

namespace Pralix.Link;

// The transfer of the robot's log archive. Unless it is cancelled, it ends with its last chunk or with one failure event.
public sealed partial class GrpcClient
{
    // Events are raised under this lock, so that none can follow a cancellation.
    private readonly Lock logFileLock = new();
    private CancellationTokenSource? logCall;

    /// <param name="process">The progress in per cent, as the robot reports it.</param>
    public delegate void SystemLogDataReceivedDelegate(byte[] systemLogoData, int process, bool isComplete);

    /// <summary>Raised on a pool thread, one chunk at a time. A handler that throws fails the transfer.</summary>
    public event SystemLogDataReceivedDelegate? OnSystemLogDataReceived;

    /// <summary>
    /// Raised on a pool thread before the first chunk, with the size that the transfer will take at most where the robot
    /// tells how many chunks it sends.
    /// </summary>
    public event Action<long>? OnSystemLogSizeKnown;

    /// <summary>Raised on a pool thread, with the reason, when the transfer breaks or ends without its last chunk.</summary>
    public event Action<string>? OnSystemLogFailed;

    /// <summary>The latest chunk.</summary>
    public byte[]? SystemLogData { get; private set; }

    public string SystemLogContent => "";

    /// <summary>Takes the chunks from "123.tgz" in the data folder in place of the robot.</summary>
    public bool testExportLog { get; set; }

    /// <summary>Starts a transfer, and cancels one that is still running.</summary>
    public void rcSystemLogUpdate()
    {
        var transfer = new CancellationTokenSource();
        ReplaceLogCall(transfer);
        Task.Run(() => ReadLogResponseStreamAsync(transfer.Token)).Forget(log);
    }

    /// <summary>
    /// Once this returns the transfer raises nothing more. It waits for a handler that is just running, so the caller
    /// must hold no lock that a handler takes.
    /// </summary>
    public void CancelSystemLog() => ReplaceLogCall(null);

    private void ReplaceLogCall(CancellationTokenSource? next)
    {
        lock (logFileLock)
        {
            logCall?.CancelAsync().Forget(log);
            logCall = next;
        }
    }

    private async Task ReadLogResponseStreamAsync(CancellationToken token)
    {
        log.Debug($"ReadLogResponseStreamAsync testExportLog : {testExportLog}");
        var complete = false;
        var failure = "The transfer ended before its last chunk.";
        try
        {
            await foreach (var chunk in testExportLog ? testCopyLogTGZFileByStream() : ReceiveLogFile(token))
            {
                lock (logFileLock)
                {
                    token.ThrowIfCancellationRequested();
                    TakeLogChunk(chunk);
                }
                complete |= chunk.IsComplete;
            }
        }
        catch (Exception e)
        {
            failure = CallFailure.Reason(e);
            if (!token.IsCancellationRequested)
                log.Warning($"ReadLogResponseStreamAsync : {failure}");
        }

        lock (logFileLock)
        {
            if (!complete && !token.IsCancellationRequested)
                OnSystemLogFailed?.Invoke(failure);
        }
    }

    private void TakeLogChunk(FileResponse chunk)
    {
        var bytes = chunk.ChunkData.ToByteArray();
        log.Trace($"Log Received response: {bytes.Length}");
        SystemLogData = bytes;
        // Every chunk but the last is as large as the first.
        if (chunk is { ChunkIndex: 0, TotalChunks: > 1 })
            OnSystemLogSizeKnown?.Invoke((long)chunk.TotalChunks * bytes.Length);
        OnSystemLogDataReceived?.Invoke(bytes, chunk.Progress, chunk.IsComplete);
        log.Trace($"SystemLogData: {bytes.Length}");
    }

    private async IAsyncEnumerable<FileResponse> ReceiveLogFile([EnumeratorCancellation] CancellationToken token)
    {
        using var transfer = robotSDKClient.TransferLogFile(new FileRequest(), cancellationToken: token);
        while (await transfer.ResponseStream.MoveNext())
            yield return transfer.ResponseStream.Current;
    }

    private async IAsyncEnumerable<FileResponse> testCopyLogTGZFileByStream()
    {
        await using var sourceStream = File.OpenRead(Path.Combine(settings.DataFolder, "123.tgz"));
        var sourceFileSize = sourceStream.Length;
        log.Debug($"rcSystemLogUpdate sourceFileSize : {sourceFileSize}");
        var piece = new byte[4096];
        while (await sourceStream.ReadAsync(piece) is > 0 and var count)
        {
            log.Trace($"testCopyLogTGZFileByStream : {sourceStream.Position} / {sourceFileSize}");
            yield return new FileResponse
            {
                ChunkData = ByteString.CopyFrom(piece, 0, count),
                Progress = (int)(sourceStream.Position * 100 / sourceFileSize),
                IsComplete = sourceStream.Position == sourceFileSize,
            };
        }
    }
}
