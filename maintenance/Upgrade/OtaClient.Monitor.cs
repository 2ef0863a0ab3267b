/*
 * Follows what the robot does with a file after its upload, for packages and additional files
 * alike; a MonitorTexts value supplies the wording for each. MonitorAsync polls through
 * CheckProcessingEndedAsync until processing ends or the attempts run out, and ReportProcessing
 * turns each answer into status texts and, on failure, the ProcessingFailed event. DescribeAsync
 * instead asks once and returns the state as text. Both go through GetStatusAsync, which limits
 * how long a silent robot is waited for.
 */
using Grpc.Core;
using Robot.Middleware.Ota;
using Processing = Robot.Middleware.Ota.UploadStatusResponse.Types.Status;

namespace Pralix.Maintenance;

// What the robot does with an uploaded file. Nothing here throws.
public sealed partial class OtaClient
{
    /// <summary>
    /// With a pause of 1 s after each attempt, a robot that keeps answering at once is followed for
    /// about 30 s; one that lets each call run into its 10 s limit, for about 330 s.
    /// </summary>
    private const int MaxAttempts = 30;
    private static readonly TimeSpan AttemptPause = TimeSpan.FromSeconds(1);

    /// <summary>A flow asks for the status after a failed upload, when the robot may well be silent.</summary>
    private static readonly TimeSpan StatusLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The upload starts this without awaiting it, so errors have to be handled inside MonitorAsync
    /// or nobody would see them.
    /// </summary>
    public Task MonitorUploadStatusAsync(string fileId) => MonitorAsync(MonitorTexts.Package, fileId);

    public Task MonitorAdditionalFileUploadStatusAsync(string fileId) => MonitorAsync(MonitorTexts.AdditionalFile, fileId);

    public Task<string> GetLastUploadStatusAsync() => DescribeAsync(MonitorTexts.Package, LastUploadedFileId);

    public Task<string> GetLastAdditionalFileUploadStatusAsync() =>
        DescribeAsync(MonitorTexts.AdditionalFile, LastUploadedAdditionalFileId);

    private async Task MonitorAsync(MonitorTexts texts, string fileId)
    {
        try
        {
            logger.Log($"Starting to monitor {texts.Kind}upload status for fileId: {fileId}");
            for (var attempt = 1; attempt <= MaxAttempts; attempt++)
            {
                logger.Log($"{texts.StatusCheck} attempt {attempt}/{MaxAttempts} for fileId: {fileId}");
                // True means that the outcome has been reported already, so the time-out text
                // below is skipped.
                if (await CheckProcessingEndedAsync(texts, fileId))
                    return;
                await Task.Delay(AttemptPause, time, lifetime.Token);
            }
            logger.LogWarning($"Exceeded maximum {texts.Kind}status check attempts ({MaxAttempts})");
            OnStatusChanged($"{texts.Upload} status monitoring timed out");
        }
        catch (Exception e)
        {
            // The end of the client's lifetime breaks off the call or the pause with an exception;
            // that is no failed check, so nothing is reported.
            if (lifetime.IsCancellationRequested)
                return;
            LogFailure($"Error monitoring {texts.Kind}upload status", e);
            OnStatusChanged($"{texts.Upload} status check failed");
        }
    }

    private async Task<bool> CheckProcessingEndedAsync(MonitorTexts texts, string fileId)
    {
        try
        {
            var reply = await GetStatusAsync(fileId);
            logger.Log(texts.Answer(reply));
            ReportProcessing(texts, reply);
            // Everything but InProgress ends the polling, an unknown status included.
            return reply.Status != Processing.InProgress;
        }
        catch (RpcException e) when (!lifetime.IsCancellationRequested)
        {
            logger.LogError($"gRPC error during {texts.Kind}status check: {e.StatusCode}");
            logger.LogError($"Detail: {e.Status.Detail}");
            // Other errors, such as the DeadlineExceeded of a silent robot, use up one attempt and
            // are tried again. An id that the robot doesn't know ends the monitoring.
            if (e.StatusCode != StatusCode.NotFound)
                return false;
            OnStatusChanged($"{texts.Upload} tracking failed: File ID not found");
            return true;
        }
    }

    private void ReportProcessing(MonitorTexts texts, UploadStatusResponse reply)
    {
        switch (reply.Status)
        {
            case Processing.InProgress:
                OnStatusChanged($"{texts.Processing} ({reply.Progress}%)");
                break;
            case Processing.Completed:
                logger.Log($"{texts.Upload} process successfully finished");
                OnStatusChanged($"{texts.Upload} completed ({reply.Progress}%)");
                break;
            case Processing.Failed:
                var failure = $"{texts.Upload} failed: {reply.Message}";
                Fail(failure);
                logger.LogError($"Server reported {texts.Kind}upload failure: {reply.Message}");
                // The upload itself has already returned true by now, so this event is how a
                // listener learns of the later failure.
                ProcessingFailed?.Invoke(this, failure);
                break;
            default:
                // An enum in a protobuf message can hold a number that this client has no name
                // for, hence the numeric value in the log.
                var unknown = $"Unknown {texts.Kind}upload status: {reply.Status}";
                logger.LogWarning(unknown);
                logger.LogWarning($"Received unexpected status value: {(int)reply.Status}");
                OnStatusChanged(unknown);
                break;
        }
    }

    private async Task<string> DescribeAsync(MonitorTexts texts, string? fileId)
    {
        // Without an id there is nothing to ask, so the robot isn't called.
        if (string.IsNullOrEmpty(fileId))
            return $"No previous {texts.Kind}upload";
        try
        {
            var reply = await GetStatusAsync(fileId);
            // UploadAndConfirmAsync tests for the leading word "Completed", so no other state may
            // begin with it.
            return reply.Status switch
            {
                Processing.InProgress => $"In progress ({reply.Progress}%)",
                Processing.Completed => $"Completed ({reply.Progress}%)",
                Processing.Failed => $"Failed: {reply.Message}",
                _ => "Unknown status",
            };
        }
        catch (Exception e)
        {
            // The error becomes part of the returned text, which a caller then reads as not
            // completed.
            logger.LogError($"Error getting {texts.Kind}status: {e.Message}");
            return $"Error: {e.Message}";
        }
    }

    /// <summary>
    /// The watchdog isn't restarted here, so the limit covers the whole call; when it expires,
    /// WatchedAsync throws an RpcException with DeadlineExceeded.
    /// </summary>
    private Task<UploadStatusResponse> GetStatusAsync(string fileId) =>
        WatchedAsync(StatusLimit, async watchdog =>
            await client.GetOtaUploadStatusAsync(new() { FileId = fileId }, cancellationToken: watchdog.Token));
}
