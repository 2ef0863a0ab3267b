/*
 * Streams the simulated log archive in numbered chunks, reading the cut afresh before each one, so
 * that a cut set in mid-transfer still takes effect.
 */
using Google.Protobuf;
using Grpc.Core;
using Robot.Middleware.Log;

namespace Pralix.Simulator;

internal sealed partial class MiddlewareRpcs
{
    public override async Task TransferLogFile(
        FileRequest request, IServerStreamWriter<FileResponse> replies, ServerCallContext context)
    {
        var logs = simulator.Logs;
        var archive = logs.Archive;
        var size = request.ChunkSize > 0 ? request.ChunkSize : logs.ChunkSize;
        // Rounds up: 150,000 bytes in chunks of 65,536 make 3.
        var total = (int)Math.Max(1, (archive.Length + size - 1) / size);
        var sent = 0;
        // An empty archive still has a last chunk.
        foreach (var piece in archive.Pieces(0, archive.Length, size).DefaultIfEmpty())
        {
            var cut = await logs.WatchedCut.WaitWhile(
                cut => cut is { Kind: CutKind.Stall } && sent >= cut.AfterChunks, context.CancellationToken);
            // A null cut compares as false and lets the piece through; with AfterChunks at 2,
            // indexes 0 and 1 go out first.
            if (sent >= cut?.AfterChunks)
            {
                if (cut.Kind == CutKind.Error)
                    context.Status = new(StatusCode.Unavailable, "the transfer broke off");
                return;
            }
            // The piece is wrapped, not copied, and its buffer is refilled for the next one, so
            // the write must be awaited.
            await replies.WriteAsync(new FileResponse
            {
                ChunkData = UnsafeByteOperations.UnsafeWrap(piece),
                ChunkIndex = sent++,
                TotalChunks = total,
                Progress = (int)(100L * sent / total),
                IsComplete = sent == total,
            });
        }
    }
}
