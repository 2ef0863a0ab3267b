/*
 * Plays the robot's side of an upgrade over gRPC: it takes a file in chunks, reports how far
 * processing has come, says whether the update server holds a different version, and streams
 * installation stages. An upload that passes its checks goes into Upgrades.Accepted, and the
 * status and installation calls find it there by the id from the upload's reply. Delays and
 * failures are read from Upgrades while a call runs, and file times come from the simulator's
 * clock. The robot's version changes in the status call, once processing has completed; the
 * installation call only writes its stages.
 */
using System.Security.Cryptography;
using System.Text;
using Grpc.Core;
using Robot.Middleware.Ota;
using Processing = Robot.Middleware.Ota.UploadStatusResponse.Types.Status;
using Stage = Robot.Middleware.Ota.UpdateProgress.Types.Status;

namespace Pralix.Simulator;

internal sealed partial class MiddlewareRpcs
{
    private RobotUpgrades Upgrades => simulator.Upgrades;

    public override async Task<FileUploadResponse> UploadOtaFile(
        IAsyncStreamReader<FileUploadRequest> requests, ServerCallContext context)
    {
        // An empty stream gets the same reply as one that starts with a chunk.
        if (!await requests.MoveNext() || requests.Current.Metadata is not { } metadata)
            return new() { Message = "the metadata must come first" };

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var (sizes, text) = (new List<int>(), "");
        while (true)
        {
            // Checked before each read, so AfterChunks = 2 takes two chunks and leaves the third
            // unread. A stall holds the upload here until the cut changes or the call is
            // cancelled.
            var cut = await Upgrades.WatchedCut.WaitWhile(
                cut => cut is { Kind: CutKind.Stall } && sizes.Count >= cut.AfterChunks, context.CancellationToken);
            // Comparing with null is false, so without a cut the upload goes on.
            if (sizes.Count >= cut?.AfterChunks)
            {
                return cut.Kind == CutKind.QuietEnd
                    ? new() { Message = "no space left" }
                    : throw new RpcException(new Status(StatusCode.Unavailable, "the transfer broke off"));
            }
            if (Upgrades.ChunkTime > TimeSpan.Zero)
                await Task.Delay(Upgrades.ChunkTime, simulator.Time, context.CancellationToken);
            if (!await requests.MoveNext())
                break;
            var chunk = requests.Current.Chunk;
            hash.AppendData(chunk.Span);
            // Only the first chunk is kept as text, so an info file's version lines count only if
            // they are in it.
            if (sizes.Count == 0 && metadata.Filename.EndsWith(".txt", StringComparison.Ordinal))
                text = chunk.ToStringUtf8();
            sizes.Add(chunk.Length);
        }

        // Summed as long because a sum of ints throws once it passes 2 GiB.
        if (sizes.Sum(size => (long)size) != metadata.FileSize)
            return new() { Message = "the length does not match" };
        // The comparison is by case, so the metadata must give the hash in lower-case hex.
        if (Convert.ToHexStringLower(hash.GetHashAndReset()) != metadata.FileHash)
            return new() { Message = "the hash does not match" };
        if (metadata.Filename == Upgrades.Refused)
            return new() { Message = "not wanted" };

        var file = new ReceivedFile($"{Guid.NewGuid():N}"[..8], metadata, sizes, text, simulator.Time.GetUtcNow());
        Upgrades.Accepted.Add(file);
        return new() { Success = true, Message = "received", FileId = file.Id };
    }

    public override Task<UploadStatusResponse> GetOtaUploadStatus(UploadStatusRequest request, ServerCallContext _)
    {
        var file = AcceptedFile(request.FileId);
        var spent = simulator.Time.GetUtcNow() - file.Time;
        var needed = Upgrades.ProcessingTime;
        // After 0.75 s of a 1.5 s processing time the progress is 50. A processing time of zero
        // skips the division and ends at once, and a fault shows only when the time is up.
        UploadStatusResponse reply =
            spent < needed ? new() { Status = Processing.InProgress, Progress = (int)(spent / needed * 100) }
            : Upgrades.ProcessingFault is { } fault ? new() { Status = Processing.Failed, Message = fault }
            : new() { Status = Processing.Completed, Progress = 100 };
        // Repeated polls set the same versions again. A package has empty text, which leaves both
        // versions as they are.
        if (reply.Status == Processing.Completed)
            TakeVersionFrom(file.Text);
        return Task.FromResult(reply);
    }

    public override Task<UpdateCheckResponse> CheckOtaUpdate(UpdateCheckRequest request, ServerCallContext _)
    {
        var files = request.Component == UpgradeFiles.SystemB.Key ? UpgradeFiles.SystemB : UpgradeFiles.Rk3588;
        var served = simulator.Updates.Files;
        // A missing info file reads as empty text, hence no version and no update. Versions are
        // only tested for being different, so an older one is offered too.
        var latest = VersionIn(Encoding.UTF8.GetString(served.GetValueOrDefault(files.Info)?.ToArray() ?? []), files.Key);
        return Task.FromResult<UpdateCheckResponse>(
            latest is not null && latest != request.CurrentVersion && served.TryGetValue(files.Package, out var package)
                ? new() { UpdateAvailable = true, LatestVersion = latest, UpdateSize = package.Length }
                : new());
    }

    public override async Task StartOtaUpdate(
        UpdateRequest request, IServerStreamWriter<UpdateProgress> replies, ServerCallContext _)
    {
        // Called only for its NotFound error; the file itself plays no part in the stages.
        AcceptedFile(request.FileId);
        foreach (var stage in Upgrades.Installation)
            await replies.WriteAsync(new() { Status = stage, Progress = 100, Message = stage is Stage.Failed ? "broken" : "" });
    }

    private ReceivedFile AcceptedFile(string id) =>
        Upgrades.Accepted.FirstOrDefault(file => file.Id == id)
        ?? throw new RpcException(new Status(StatusCode.NotFound, "no such file id"));

    /// <summary>The robot installs by itself once it has processed the info file.</summary>
    private void TakeVersionFrom(string info) => simulator.Robot.Set(s => s with
    {
        SystemAVersion = VersionIn(info, UpgradeFiles.Rk3588.Key) ?? s.SystemAVersion,
        SystemBVersion = VersionIn(info, UpgradeFiles.SystemB.Key) ?? s.SystemBVersion,
    });

    /// <summary>
    /// For the key "NV-SYSA" the line "NV-SYSA: 1.4.0" is cut from index 8 and trimmed to "1.4.0".
    /// The first matching line wins, and null means there is none.
    /// </summary>
    private static string? VersionIn(string info, string key) =>
        info.Split('\n').FirstOrDefault(line => line.StartsWith(key + ":", StringComparison.Ordinal))?[(key.Length + 1)..].Trim();
}
