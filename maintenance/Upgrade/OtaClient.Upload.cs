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
        using var file = StoredFile.OpenRead(filePath, bufferSize: ChunkSize);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }

    /// <summary>The file whose bytes, as they were sent, differed from what vouched for them; null where none did.</summary>
    public string? ChangedFile { get; private set; }

    /// <summary>True when the robot has accepted both files. Its processing of them goes on afterwards.</summary>
    public async Task<bool> UploadPackageWithAdditionalFileAsync(
        string packageFilePath, string additionalFilePath, IProgress<float>? progress = null)
    {
        if (!File.Exists(packageFilePath))
            return Fail("Package file not found: " + packageFilePath);
        if (!File.Exists(additionalFilePath))
            return Fail(UploadTexts.AdditionalFile.NotFound + additionalFilePath);
        return await UploadBothAsync(new(packageFilePath), new(additionalFilePath), progress);
    }

    /// <summary>
    /// Sends a checked pair: the package's metadata carries the size and SHA-256 that vouch for it, so that a robot
    /// refuses a package that has changed since, and the info file goes as the bytes that were checked.
    /// </summary>
    public Task<bool> UploadPairAsync(
        string packageFilePath, FileMark package, string infoFilePath, ReadOnlyMemory<byte> info, IProgress<float>? progress = null) =>
        UploadBothAsync(new(packageFilePath, package), new(infoFilePath, Bytes: info), progress);

    private async Task<bool> UploadBothAsync(Outgoing package, Outgoing info, IProgress<float>? progress)
    {
        OnStatusChanged("准备上传升级包和附加文件");
        if (!await UploadFileAsync(package, Path.GetFileName(package.Path), progress))
            return false;
        OnStatusChanged("升级包上传成功，准备上传附加文件");
        if (!await UploadAdditionalFileAsync(info, Path.GetFileName(info.Path), progress))
            return false;
        OnStatusChanged("全部文件上传完成");
        return true;
    }

    public Task<bool> UploadFileAsync(string filePath, string targetPath, IProgress<float>? progress = null) =>
        UploadFileAsync(new Outgoing(filePath), targetPath, progress);

    private async Task<bool> UploadFileAsync(Outgoing file, string targetPath, IProgress<float>? progress)
    {
        try
        {
            if (await Task.Run(() => UploadAsync(UploadTexts.Package, file, targetPath, progress)) is not { } fileId)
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

    public Task<bool> UploadAdditionalFileAsync(string filePath, string targetPath, IProgress<float>? progress = null) =>
        UploadAdditionalFileAsync(new Outgoing(filePath), targetPath, progress);

    private async Task<bool> UploadAdditionalFileAsync(Outgoing file, string targetPath, IProgress<float>? progress)
    {
        try
        {
            if (await Task.Run(() => UploadAsync(UploadTexts.AdditionalFile, file, targetPath, progress)) is not { } fileId)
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
    private async Task<string?> UploadAsync(UploadTexts texts, Outgoing file, string targetPath, IProgress<float>? progress)
    {
        if (file.Bytes is null && !File.Exists(file.Path))
        {
            Fail(texts.NotFound + file.Path);
            return null;
        }

        OnStatusChanged(texts.Preparing);
        var mark = file.Mark();
        var metadata = new FileMetadata
        {
            Filename = Path.GetFileName(file.Path),
            FileSize = mark.Size,
            TargetPath = targetPath,
            FileHash = mark.Sha256,
        };
        LogStep(texts, $"Starting upload for file: {metadata.Filename}, size: {FileSizes.FormatFileSize(metadata.FileSize)}");

        var (reply, sent) = await WatchedAsync(
            Watchdog.StallLimit, watchdog => StreamAsync(texts, file, metadata, progress, watchdog));
        LogStep(texts, $"Server response received: Success={reply.Success}, Message={reply.Message}, FileID={reply.FileId}");
        if (sent is not null && sent != mark with { Name = sent.Name })
        {
            ChangedFile = metadata.Filename;
            logger.LogError($"{metadata.Filename} changed after it was checked: {sent.Size} bytes of SHA-256 "
                + $"{sent.Sha256[..8]}... went, {mark.Size} of {mark.Sha256[..8]}... were announced; the robot "
                + (reply.Success ? "took it all the same" : "answered: " + reply.Message));
            Fail($"{texts.Rejected}{metadata.Filename} changed after it was checked");
            return null;
        }
        if (reply.Success)
            return reply.FileId;

        Fail(texts.Rejected + reply.Message);
        if (texts.Verbose)
            logger.LogError("Server rejected upload with message: " + reply.Message);
        return null;
    }

    /// <returns>The robot's answer, and the mark of what was sent; null where the robot answered before the end.</returns>
    private async Task<(FileUploadResponse Reply, FileMark? Sent)> StreamAsync(
        UploadTexts texts, Outgoing source, FileMetadata metadata, IProgress<float>? progress, Watchdog watchdog)
    {
        using var call = client.UploadOtaFile(cancellationToken: watchdog.Token);
        OnStatusChanged(texts.SendingMetadata);
        LogStep(texts, $"Metadata prepared: filename={metadata.Filename}, size={metadata.FileSize}, "
            + $"target={metadata.TargetPath}, hash={metadata.FileHash[..8]}...");
        if (await WriteAsync(call, new() { Metadata = metadata }) is { } refusal)
            return (refusal, null);

        OnStatusChanged(texts.Uploading);
        OnProgressChanged(0, 0, metadata.FileSize, metadata.Filename, texts.ProgressStatus);
        using var file = source.Open();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[ChunkSize];
        long sent = 0;
        while (file.ReadAtLeast(buffer, ChunkSize, throwOnEndOfStream: false) is > 0 and var count)
        {
            watchdog.Restart(Watchdog.StallLimit);
            // No copy is needed: the message has been serialised by the time the write ends. The chunk is hashed while
            // it goes, so that the check of what is sent costs the upload no time.
            var write = WriteAsync(call, new() { Chunk = UnsafeByteOperations.UnsafeWrap(buffer.AsMemory(0, count)) });
            hash.AppendData(buffer, 0, count);
            if (await write is { } early)
                return (early, null);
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
        return (await call.ResponseAsync, new(metadata.Filename, sent, Convert.ToHexStringLower(hash.GetHashAndReset())));
    }

    /// <summary>A file to send, and what vouches for it: its record, or else its content as it is read at the start.</summary>
    /// <param name="Bytes">The content where it was read and checked before, as an info file is.</param>
    private sealed record Outgoing(string Path, FileMark? Vouched = null, ReadOnlyMemory<byte>? Bytes = null)
    {
        public FileMark Mark()
        {
            if (Vouched is { } vouched)
                return vouched;
            using var content = Open();
            return FileMark.Of(content, System.IO.Path.GetFileName(Path));
        }

        public Stream Open() => Bytes is { } bytes
            ? new MemoryStream(bytes.ToArray(), writable: false)
            : StoredFile.OpenRead(Path, bufferSize: ChunkSize);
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
