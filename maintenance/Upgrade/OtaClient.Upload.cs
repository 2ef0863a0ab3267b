using System.Security.Cryptography;
using Google.Protobuf;
using Grpc.Core;
using Pralix.Host;
using Robot.Middleware.Ota;

namespace Pralix.Maintenance;

// No upload throws: every failure is a status text and false.
public sealed partial class OtaClient
{
    public const int ChunkSize = 1024 * 1024;

    /// <summary>The robot may read and check the whole file before it answers.</summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromMinutes(10);

    public static string CalculateFileHash(string filePath)
    {
        using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }

    /// <summary>True when the robot has accepted both files. Its processing of them goes on afterwards.</summary>
    public async Task<bool> UploadPackageWithAdditionalFileAsync(
        string packageFilePath, string additionalFilePath, IProgress<float>? progress = null)
    {
        if (!File.Exists(packageFilePath))
            return Fail("Package file not found: " + packageFilePath);
        if (!File.Exists(additionalFilePath))
            return Fail(UploadTexts.AdditionalFile.NotFound + additionalFilePath);

        OnStatusChanged("准备上传升级包和附加文件");
        if (!await UploadFileAsync(packageFilePath, Path.GetFileName(packageFilePath), progress))
            return false;
        OnStatusChanged("升级包上传成功，准备上传附加文件");
        if (!await UploadAdditionalFileAsync(additionalFilePath, Path.GetFileName(additionalFilePath), progress))
            return false;
        OnStatusChanged("全部文件上传完成");
        return true;
    }

    public async Task<bool> UploadFileAsync(string filePath, string targetPath, IProgress<float>? progress = null)
    {
        try
        {
            if (await Task.Run(() => UploadAsync(UploadTexts.Package, filePath, targetPath, progress)) is not { } fileId)
                return false;
            LastUploadedFileId = fileId;
            OnStatusChanged(UploadTexts.Package.Accepted + fileId);
            logger.Log("Starting background monitoring of upload status for file ID: " + fileId);
            _ = MonitorUploadStatusAsync(fileId);
            return true;
        }
        catch (Exception) when (lifetime.IsCancellationRequested)
        {
            return false;
        }
        catch (RpcException e)
        {
            logger.LogError($"gRPC error during file upload: Status={e.StatusCode}, Message={e.Message}");
            logger.LogError($"Status detail: {e.Status.Detail}");
            logger.LogError($"Stack trace: {e.StackTrace}");
            OnStatusChanged($"Upload failed: {e.StatusCode} - Check logs for details");
            return false;
        }
        catch (Exception e)
        {
            LogFailure("Error during file upload", e);
            OnStatusChanged("Upload failed: Internal error - Check logs for details");
            return false;
        }
    }

    public async Task<bool> UploadAdditionalFileAsync(string filePath, string targetPath, IProgress<float>? progress = null)
    {
        try
        {
            if (await Task.Run(() => UploadAsync(UploadTexts.AdditionalFile, filePath, targetPath, progress)) is not { } fileId)
                return false;
            LastUploadedAdditionalFileId = fileId;
            OnStatusChanged(UploadTexts.AdditionalFile.Accepted + fileId);
            _ = MonitorAdditionalFileUploadStatusAsync(fileId);
            return true;
        }
        catch (Exception e)
        {
            return !lifetime.IsCancellationRequested && Fail("上传附加文件时出错: " + e.Message);
        }
    }

    /// <returns>The id that the robot gave the file, or null when the file is missing or was refused.</returns>
    private async Task<string?> UploadAsync(UploadTexts texts, string filePath, string targetPath, IProgress<float>? progress)
    {
        if (!File.Exists(filePath))
        {
            Fail(texts.NotFound + filePath);
            return null;
        }

        OnStatusChanged(texts.Preparing);
        var metadata = new FileMetadata
        {
            Filename = Path.GetFileName(filePath),
            FileSize = new FileInfo(filePath).Length,
            TargetPath = targetPath,
            FileHash = CalculateFileHash(filePath),
        };
        LogStep(texts, $"Starting upload for file: {metadata.Filename}, size: {FileSizes.FormatFileSize(metadata.FileSize)}");

        var reply = await WatchedAsync(
            Watchdog.StallLimit, watchdog => StreamAsync(texts, filePath, metadata, progress, watchdog));
        LogStep(texts, $"Server response received: Success={reply.Success}, Message={reply.Message}, FileID={reply.FileId}");
        if (reply.Success)
            return reply.FileId;

        Fail(texts.Rejected + reply.Message);
        if (texts.Verbose)
            logger.LogError("Server rejected upload with message: " + reply.Message);
        return null;
    }

    private async Task<FileUploadResponse> StreamAsync(
        UploadTexts texts, string filePath, FileMetadata metadata, IProgress<float>? progress, Watchdog watchdog)
    {
        using var call = client.UploadOtaFile(cancellationToken: watchdog.Token);
        OnStatusChanged(texts.SendingMetadata);
        LogStep(texts, $"Metadata prepared: filename={metadata.Filename}, size={metadata.FileSize}, "
            + $"target={metadata.TargetPath}, hash={metadata.FileHash[..8]}...");
        if (await WriteAsync(call, new() { Metadata = metadata }) is { } refusal)
            return refusal;

        OnStatusChanged(texts.Uploading);
        OnProgressChanged(0, 0, metadata.FileSize, metadata.Filename, texts.ProgressStatus);
        using var file = File.OpenRead(filePath);
        var buffer = new byte[ChunkSize];
        long sent = 0;
        while (file.ReadAtLeast(buffer, ChunkSize, throwOnEndOfStream: false) is > 0 and var count)
        {
            watchdog.Restart(Watchdog.StallLimit);
            // No copy is needed: the message has been serialised by the time the write ends.
            if (await WriteAsync(call, new() { Chunk = UnsafeByteOperations.UnsafeWrap(buffer.AsMemory(0, count)) }) is { } early)
                return early;
            sent += count;
            var fraction = (float)sent / metadata.FileSize;
            progress?.Report(fraction);
            OnProgressChanged(fraction, sent, metadata.FileSize, metadata.Filename, texts.ProgressStatus);
            logger.Log($"{texts.ChunkLine}{fraction:P2}");
        }

        watchdog.Restart(AnswerLimit);
        OnStatusChanged(texts.Finalizing);
        LogStep(texts, "All chunks sent, completing upload stream");
        await call.RequestStream.CompleteAsync();
        LogStep(texts, "Waiting for server response...");
        return await call.ResponseAsync;
    }

    /// <summary>A robot that ends the call early may leave the write waiting, and the reason is in its answer.</summary>
    /// <returns>Null once the message is written; else that answer, which cannot be a success.</returns>
    private static async Task<FileUploadResponse?> WriteAsync(
        AsyncClientStreamingCall<FileUploadRequest, FileUploadResponse> call, FileUploadRequest message)
    {
        var write = call.RequestStream.WriteAsync(message);
        await Task.WhenAny(write, call.ResponseAsync);
        if (write.IsCompletedSuccessfully)
            return null;
        var early = await call.ResponseAsync;
        return early.Success ? new() { Message = "The robot answered before it had the whole file" } : early;
    }

    /// <summary>Runs a call that fails with <see cref="StatusCode.DeadlineExceeded"/> when the robot falls silent.</summary>
    private async Task<T> WatchedAsync<T>(TimeSpan limit, Func<Watchdog, Task<T>> call)
    {
        using var watchdog = new Watchdog(limit, time, lifetime.Token);
        try
        {
            return await call(watchdog);
        }
        catch (Exception e) when (watchdog.Expired)
        {
            throw new RpcException(new Status(StatusCode.DeadlineExceeded, "The robot fell silent", e));
        }
    }

    private void LogStep(UploadTexts texts, string line)
    {
        if (texts.Verbose)
            logger.Log(line);
    }
}
