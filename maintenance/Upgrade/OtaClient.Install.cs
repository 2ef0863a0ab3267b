/*
 * Asks the robot whether an update exists, and installs one over gRPC. UploadAndStartUpdateAsync
 * is the full path: it uploads the package, waits, confirms that the robot has processed it, and
 * then has StartUpdateAsync follow the robot's progress messages to their end. The steps are tied
 * together by LastUploadedFileId, which a successful upload sets and the installation uses.
 * CheckForUpdateAsync and StartUpdateAsync report an error and rethrow it, whereas
 * UploadAndStartUpdateAsync turns it into a status and false.
 */
using Grpc.Core;
using Robot.Middleware.Ota;
using Stage = Robot.Middleware.Ota.UpdateProgress.Types.Status;

namespace Pralix.Maintenance;

// The update check and the installation. The version screen uses neither: its work ends when the robot has the files.
public sealed partial class OtaClient
{
    /// <summary>
    /// Time for the robot to process the upload before its status is asked for, once.
    /// </summary>
    private static readonly TimeSpan ProcessingPause = TimeSpan.FromSeconds(2);

    /// <summary>A failure is reported as status and then thrown.</summary>
    public async Task<UpdateCheckResponse> CheckForUpdateAsync(string currentVersion, string component)
    {
        try
        {
            OnStatusChanged($"正在检查组件 {component} 的更新...");
            var reply = await client.CheckOtaUpdateAsync(new() { CurrentVersion = currentVersion, Component = component });
            OnStatusChanged(reply.UpdateAvailable
                ? $"发现新版本 {reply.LatestVersion}，更新大小: {FileSizes.FormatFileSize(reply.UpdateSize)}"
                : "没有可用的更新");
            return reply;
        }
        catch (Exception e)
        {
            Fail("检查更新时出错: " + e.Message);
            throw;
        }
    }

    /// <summary>True when the robot reported the installation complete. A failed call is reported and then thrown.</summary>
    /// <param name="fileId">Null stands for the package uploaded last.</param>
    public async Task<bool> StartUpdateAsync(
        string targetVersion, string? fileId = null, bool forceUpdate = false, IProgress<UpdateProgress>? progress = null)
    {
        try
        {
            OnStatusChanged($"正在开始更新到 {targetVersion}...");
            // Only null is replaced. An empty id, or null with no earlier upload, fails the next
            // check, and that exception is reported by the catch below like a failed call.
            fileId ??= LastUploadedFileId;
            if (string.IsNullOrEmpty(fileId))
                throw new ArgumentException("未提供文件ID，且没有最近上传的文件");

            using var call = client.StartOtaUpdate(
                new() { TargetVersion = targetVersion, ForceUpdate = forceUpdate, FileId = fileId });
            OnStatusChanged("更新进行中...");
            await foreach (var step in call.ResponseStream.ReadAllAsync())
            {
                // Status and progress go out before the stage is tested, so listeners also see the
                // final Completed or Failed step.
                OnStatusChanged(Describe(step));
                progress?.Report(step);
                // The first final step decides the result; the rest of the stream is not read, and
                // leaving disposes the call.
                if (step.Status is Stage.Completed or Stage.Failed)
                    return step.Status == Stage.Completed;
            }
            // The stream ended without a final step, so the installation can't be taken as
            // complete.
            return false;
        }
        catch (Exception e)
        {
            Fail("启动更新时出错: " + e.Message);
            throw;
        }
    }

    /// <summary>True only when the robot reported the installation complete. Never throws.</summary>
    public async Task<bool> UploadAndStartUpdateAsync(
        string filePath,
        string targetPath,
        string targetVersion,
        string component,
        IProgress<float>? uploadProgress = null,
        IProgress<UpdateProgress>? updateProgress = null,
        bool forceUpdate = false)
    {
        // Names the stage for the catch below; it changes once the upload is confirmed.
        var failure = "Update process failed";
        try
        {
            logger.Log("Starting complete update process for file: " + filePath);
            logger.Log($"Target path: {targetPath}, Target version: {targetVersion}, Component: {component}");
            // UploadAndConfirmAsync has already reported why it returned false, so nothing is
            // added here.
            if (!await UploadAndConfirmAsync(filePath, targetPath, uploadProgress))
                return false;

            OnStatusChanged("Step 2/2: Installing update");
            logger.Log($"Starting update installation for version: {targetVersion}, file ID: {LastUploadedFileId}");
            failure = "Update installation failed";
            // False covers both a Failed step and a stream that just ended, so the message quotes
            // the last status to tell them apart.
            if (!await StartUpdateAsync(targetVersion, LastUploadedFileId, forceUpdate, updateProgress))
                return Fail($"{failure}: not completed, last status: {CurrentUploadStatus}");
            logger.Log("Update process completed successfully");
            return true;
        }
        catch (Exception e)
        {
            LogFailure(failure, e);
            OnStatusChanged($"{failure}: {e.Message}");
            return false;
        }
    }

    private async Task<bool> UploadAndConfirmAsync(string filePath, string targetPath, IProgress<float>? progress)
    {
        if (new FileInfo(filePath) is not { Exists: true } file)
            return Fail("Update file not found: " + filePath);
        logger.Log($"File exists, size: {FileSizes.FormatFileSize(file.Length)}, last modified: {file.LastWriteTime}");

        OnStatusChanged("Step 1/2: Uploading update file");
        logger.Log("Starting file upload process");
        // UploadFileAsync doesn't throw, and on success it also starts background monitoring,
        // whose status texts may mix with those of the steps below.
        if (!await UploadFileAsync(filePath, targetPath, progress))
        {
            logger.LogError("File upload failed in UploadFileAsync");
            return false;
        }

        logger.Log("Upload reported as successful, waiting for processing");
        logger.Log($"Waiting {ProcessingPause.TotalMilliseconds}ms for server to process the upload");
        // When the client's lifetime ends, this wait throws, and UploadAndStartUpdateAsync returns
        // false.
        await Task.Delay(ProcessingPause, time, lifetime.Token);
        logger.Log("Checking upload status to confirm completion");
        var status = await GetLastUploadStatusAsync();
        logger.Log("Current upload status: " + status);
        // Relies on the wording of DescribeAsync: "Completed (100%)" passes, while "In progress
        // (40%)" or "Error: ..." stops the update before installation. Change both together.
        return status.StartsWith("Completed", StringComparison.Ordinal)
            || Fail("Upload not completed, current status: " + status);
    }

    /// <summary>
    /// Only Failed uses the robot's message; the running stages show its percentage, as in "安装中:
    /// 40%". An unlisted stage gives an empty status text.
    /// </summary>
    private static string Describe(UpdateProgress step) => step.Status switch
    {
        Stage.Downloading => $"下载中: {step.Progress}%",
        Stage.Verifying => $"验证中: {step.Progress}%",
        Stage.Installing => $"安装中: {step.Progress}%",
        Stage.Completed => "更新完成",
        Stage.Failed => $"更新失败: {step.Message}",
        _ => "",
    };
}
