/*
 * Tests the log features of GrpcClient against the simulated robot: the polled log line and the
 * chunked transfer of the system log archive. Export sets the simulated archive, subscribes two
 * recording handlers and starts a transfer. Each event becomes one entry in a queue, and a test
 * waits until the joined entries equal an expected text, so an extra event on the way spoils the
 * match. Further transfers call rcSystemLogUpdate directly, since a second Export would subscribe
 * the handlers again and record each event twice.
 */
using System.Collections.Concurrent;
using Pralix.Link;
using Pralix.Simulator;

namespace Pralix.Tests.Link;

public class LinkLogStreamTests : LinkRig
{
    private static readonly byte[] Archive = [.. Enumerable.Range(0, 10_000).Select(i => (byte)(i % 251))];

    private readonly ConcurrentQueue<string> events = new();
    private readonly ConcurrentQueue<byte[]> chunks = new();

    [Fact]
    public async Task Line_streams_do_not_pile_up_and_a_repeated_line_reads_as_empty()
    {
        Simulator.Logs.KeepLineStreamsOpen = true;
        Simulator.Logs.Line = "左前腿 ready";
        Client.StartUpdateLog();
        await Periods();
        await Wait.Until(() => Client.LogContent == "左前腿 ready");

        await Periods(20);

        await Wait.Until(() => Client.LogContent == "" && Simulator.StateService.OpenCalls == 1);
        await Client.DisposeAsync();
        await Wait.Until(() => Simulator.StateService.OpenCalls == 0);
    }

    /// <summary>
    /// The robot's progress counts chunks: 10,000 bytes at 4000 make three, so 33, 66 and 100. From
    /// the test file, 40 and 81 fit pieces of 4096 bytes: 4096 and 8192 out of 10,000, rounded
    /// down. Both sources hold the same bytes, so only the progress tells them apart.
    /// </summary>
    [Theory]
    [InlineData(false, "33 66 100 last")]
    [InlineData(true, "40 81 100 last")]
    public async Task The_archive_arrives_in_order_from_the_robot_or_the_test_file(bool fromFile, string expected)
    {
        await File.WriteAllBytesAsync(Folder["123.tgz"], Archive);
        Client.testExportLog = fromFile;

        Export();

        await Wait.Until(() => Events == expected);
        Assert.Equal(Archive, chunks.SelectMany(chunk => chunk));
        Assert.Same(chunks.Last(), Client.SystemLogData);
    }

    [Theory]
    [InlineData(CutKind.Error)]
    [InlineData(CutKind.QuietEnd)]
    public async Task A_transfer_without_its_last_chunk_ends_with_a_failure(CutKind kind)
    {
        Simulator.Logs.Cut = new(AfterChunks: 1, kind);

        Export();

        await Wait.Until(() => Events == "33 failed");
    }

    [Fact]
    public async Task A_handler_that_cannot_take_the_last_chunk_fails_the_transfer()
    {
        // Subscribed before Export adds the recording handler, so it runs first, and its exception
        // keeps the last chunk from being recorded: no "100 last" appears.
        Client.OnSystemLogDataReceived += (_, _, isComplete) =>
        {
            if (isComplete)
                throw new IOException("disk full");
        };

        Export();

        await Wait.Until(() => Events == "33 66 failed");
    }

    [Fact]
    public async Task A_cancelled_or_replaced_transfer_is_closed_and_raises_nothing_more()
    {
        Simulator.Logs.Cut = new(AfterChunks: 1, CutKind.Stall);
        Export();
        await Wait.Until(() => Events == "33");
        Client.rcSystemLogUpdate();
        // Two entries of 33 and one open call show that the second transfer replaced the stalled
        // first one without a failed event.
        await Wait.Until(() => Events == "33 33" && Simulator.MiddlewareService.OpenCalls == 1);

        Client.CancelSystemLog();
        await Wait.Until(() => Simulator.MiddlewareService.OpenCalls == 0);
        Simulator.Logs.Cut = null;
        Client.rcSystemLogUpdate();

        await Wait.Until(() => Events == "33 33 33 66 100 last");
    }

    [Fact]
    public async Task A_chunk_above_4_MB_arrives_and_one_above_the_file_limit_fails_only_its_transfer()
    {
        var archive = FileContent.Generated(RobotChannel.FileReplies + 1);
        Export(archive, chunkSize: 5 << 20);
        await Wait.Until(() => Events == "25 50 75 100 last");
        Assert.Equal(archive.ToArray(), chunks.SelectMany(chunk => chunk));

        // The whole archive now goes into one message, whose content alone is a byte over the
        // limit.
        Simulator.Logs.ChunkSize = RobotChannel.FileReplies + 1;
        Client.rcSystemLogUpdate();
        await Wait.Until(() => Events.EndsWith("last failed", StringComparison.Ordinal));
        Assert.Single(Log.Lines, line => line.Contains("Received message exceeds the maximum configured message size."));

        Simulator.Logs.ChunkSize = 5 << 20;
        Client.rcSystemLogUpdate();
        await Wait.Until(() => Events.EndsWith("failed 25 50 75 100 last", StringComparison.Ordinal));
    }

    private string Events => string.Join(' ', events);

    private void Export() => Export(FileContent.Of(Archive), chunkSize: 4000);

    private void Export(FileContent archive, int chunkSize)
    {
        Simulator.Logs.Archive = archive;
        Simulator.Logs.ChunkSize = chunkSize;
        Client.OnSystemLogDataReceived += (data, progress, isComplete) =>
        {
            // The chunk goes in before its event, so a test that has seen the expected text finds
            // the bytes too.
            chunks.Enqueue(data);
            events.Enqueue(isComplete ? $"{progress} last" : $"{progress}");
        };
        Client.OnSystemLogFailed += _ => events.Enqueue("failed");
        Client.rcSystemLogUpdate();
    }
}
