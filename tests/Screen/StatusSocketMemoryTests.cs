/*
 * Sends the status socket one huge message and compares the memory of the process before and
 * after, to show that it is neither kept nor acted on. The app is first brought to rest, with the
 * view available and heartbeat answers off, so that nothing else changes the last message.
 */
using System.Runtime;
using System.Text;

namespace Pralix.Tests.Screen;

/// <summary>The whole process is measured, so nothing else may run meanwhile.</summary>
[CollectionDefinition(nameof(ProcessMemory), DisableParallelization = true)]
public sealed class ProcessMemory;

[Collection(nameof(ProcessMemory))]
public sealed class StatusSocketMemoryTests
{
    /// <summary>
    /// 20 MiB, well under the 800 * 64 KiB = 50 MiB of the message, so keeping it would show.
    /// </summary>
    private const long Tolerance = 20 << 20;

    [Fact]
    public async Task A_huge_status_message_is_dropped_unread_and_leaves_memory_socket_and_status_as_they_were()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        var button = app.View.driving.videoPanel.turnToFirstVision;
        service.VisionOnline = true;
        await app.Until(() => button.Interactable);
        service.AnswersHeartbeats = false;
        await app.Pass(1);
        var (managed, resident) = Measure();

        // About 50 MB of a message that would make the first-person view unavailable, were it read.
        var padding = new ReadOnlyMemory<byte>(Encoding.UTF8.GetBytes(new string('x', 64 << 10)));
        // One block is sent 800 times, so the sender, which shares the process, need not hold the
        // whole message.
        service.Send(
        [
            "{\"type\":\"status\",\"action\":\""u8.ToArray(), .. Enumerable.Repeat(padding, 800),
            "\",\"result\":\"offline\"}"u8.ToArray(),
        ]);
        // Either outcome ends the wait, so a message that was read fails on the checks below.
        await app.UntilWithoutClock(() => app.Log.Has("dropped unread") || client.ReceiveInfo.result != "online");
        await app.Pass(1);

        Assert.True(client.IsConnected && button.Interactable);
        Assert.Equal(("status", "online"), (client.ReceiveInfo.type, client.ReceiveInfo.result));
        var (managedAfter, residentAfter) = Measure();
        Assert.InRange(managedAfter - managed, long.MinValue, Tolerance);
        Assert.InRange(residentAfter - resident, long.MinValue, Tolerance);
        Assert.Equal(1, app.Log.Lines.Count(line => line.Contains("dropped unread")));
    }

    private static (long Managed, long Resident) Measure()
    {
        // CompactOnce holds for one blocking full collection, so each call sets it anew. The
        // second collection frees what the finalizers let go.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet);
    }
}
