/*
 * Tries OtaClient against a simulated robot: uploading a package with its info file, watching the
 * robot process them, and starting the installation. Before each test the robot starts, the client
 * is pointed at it and both files are written; the status texts that the client raises gather in
 * one queue, which tests search. Settings on robot.Upgrades and MiddlewareService make the robot
 * refuse, stall or fail, some of them changed in the middle of a call. Time stands still until a
 * test moves it, by EndPause over the client's short pauses or by Advance toward a deadline.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Grpc.Core;
using Microsoft.Extensions.Time.Testing;
using Pralix.Maintenance;
using Pralix.Simulator;
using Robot.Middleware.Ota;
using Processing = Robot.Middleware.Ota.UploadStatusResponse.Types.Status;
using Stage = Robot.Middleware.Ota.UpdateProgress.Types.Status;

namespace Pralix.Tests.Maintenance;

public sealed class OtaClientTests : IAsyncLifetime
{
    private const int Chunk = OtaClient.ChunkSize;
    private const string StatusRpc = "GetOtaUploadStatus";

    private readonly TestLog log = new();
    private readonly TempFolder folder = new();
    private readonly PausingClock time = new();
    private readonly ConcurrentQueue<string> statuses = new();
    private RobotSimulator robot = null!;
    private OtaClient client = null!;

    public async Task InitializeAsync()
    {
        robot = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        // The robot is done with a file at once, so a monitor gets its outcome without the test
        // having to move the clock.
        robot.Upgrades.ProcessingTime = TimeSpan.Zero;
        client = new(robot.Address, RobotSimulator.MiddlewarePort, new DebugLogger(log.Log), time);
        client.UploadStatusChanged += (_, status) => statuses.Enqueue(status);
        File.WriteAllText(folder["info.txt"], "NV-SYSA: 2.0");
        WritePackage(10);
    }

    public async Task DisposeAsync()
    {
        // The client goes first: disposing it ends its monitors, which would otherwise go on
        // calling a robot that is gone.
        client.Dispose();
        await robot.DisposeAsync();
        folder.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The numbers after the length are the chunk sizes expected: none for an empty file, and for
    /// one byte over a mebibyte a full chunk and a chunk of 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Chunk, Chunk)]
    [InlineData(Chunk + 1, Chunk, 1)]
    [InlineData(3 * Chunk - 1, Chunk, Chunk, Chunk - 1)]
    public async Task Both_files_arrive_whole_in_chunks_of_a_mebibyte(int length, params int[] chunks)
    {
        var hash = WritePackage(length).Sha256();
        List<long> sent = [];
        client.UploadProgressChanged += (_, e) => sent.AddRange(e.Status == "Uploading" ? [e.BytesSent] : []);

        Assert.True(await UploadBoth());

        var (package, info) = (robot.Upgrades.Accepted.First(), robot.Upgrades.Accepted.Last());
        Assert.Equal(new() { Filename = "p.tgz", TargetPath = "p.tgz", FileSize = length, FileHash = hash }, package.Metadata);
        Assert.Equal(chunks, package.ChunkSizes);
        // One "Uploading" event more than there are chunks, so an empty file still gives one, of 0
        // bytes. The last equals the package's length and not the 12 bytes of the info file, which
        // therefore raises none.
        Assert.Equal((chunks.Length + 1, length), (sent.Count, sent[^1]));
        Assert.Equal(("info.txt", "NV-SYSA: 2.0"), (info.Metadata.TargetPath, info.Text));
        Assert.Equal((package.Id, info.Id), (client.LastUploadedFileId, client.LastUploadedAdditionalFileId));
        // The upload returns before the robot's processing has been followed to its end, so these
        // two texts are waited for.
        await Wait.Until(() => statuses.Contains("Upload completed (100%)"));
        await Wait.Until(() => statuses.Contains("Additional file upload completed (100%)"));
    }

    /// <summary>
    /// The second row shows that the info file is looked for before the package goes out: the robot
    /// receives no call at all.
    /// </summary>
    [Theory]
    [InlineData("p.tgz", "Package file not found: ")]
    [InlineData("info.txt", "Additional file not found: ")]
    public async Task Nothing_is_sent_unless_both_files_exist(string missing, string status)
    {
        log.Expect(status);
        File.Delete(folder[missing]);

        Assert.False(await UploadBoth());

        Assert.Equal([status + folder[missing]], statuses);
        Assert.Empty(robot.Received.All);
    }

    /// <summary>
    /// Refusing the package stops after 1 call, and no upload is remembered. Refusing the info file
    /// takes 2 calls and leaves the package as the last upload, while no additional file is
    /// remembered.
    /// </summary>
    [Theory]
    [InlineData("p.tgz", "Upload failed: not wanted", 1, "No previous upload")]
    [InlineData("info.txt", "附加文件上传失败: not wanted", 2, "Completed (100%)")]
    public async Task A_refused_file_ends_the_upload(string refused, string status, int calls, string lastStatus)
    {
        log.Expect("not wanted");
        robot.Upgrades.Refused = refused;

        Assert.False(await UploadBoth());

        Assert.Contains(status, statuses);
        Assert.Equal(calls, robot.Received.Count("UploadOtaFile"));
        Assert.Equal(lastStatus, await client.GetLastUploadStatusAsync());
        Assert.Equal("No previous additional file upload", await client.GetLastAdditionalFileUploadStatusAsync());
    }

    /// <summary>
    /// A null cut stops the robot's service before the upload. QuietEnd closes the call in order
    /// with a message of refusal, so the status gives that message instead of a gRPC code.
    /// </summary>
    [Theory]
    [InlineData(null, "Upload failed: Unavailable - Check logs for details")]
    [InlineData(CutKind.Error, "Upload failed: Unavailable - Check logs for details")]
    [InlineData(CutKind.QuietEnd, "Upload failed: no space left")]
    public async Task A_robot_that_is_down_or_breaks_off_fails_the_upload(CutKind? cut, string status)
    {
        log.Expect("[OTA_ERROR]");
        // 24 chunks, so that a cut after 2 comes long before the package is through.
        WritePackage(24 * Chunk);
        if (cut is { } kind)
            robot.Upgrades.Cut = new(AfterChunks: 2, kind);
        else
            await robot.MiddlewareService.StopAsync();

        Assert.False(await UploadBoth());

        Assert.Equal(status, client.CurrentUploadStatus);
        Assert.Empty(robot.Upgrades.Accepted);
    }

    /// <summary>
    /// In the first row the robot reads nothing of 24 chunks, so the client sticks while sending
    /// and gives up after 60 seconds. In the second it has sent its 10 bytes and waits for the
    /// answer, for which it allows 600.
    /// </summary>
    [Theory]
    [InlineData(24 * Chunk, 0, "Uploading file", 60)]
    [InlineData(10, 1, "Finalizing upload", 600)]
    public async Task A_silent_robot_is_given_up(int length, int chunksRead, string stage, int seconds)
    {
        log.Expect("[OTA_ERROR]");
        WritePackage(length);
        robot.Upgrades.Cut = new(chunksRead, CutKind.Stall);
        var upload = UploadBoth();
        await Wait.Until(() => client.CurrentUploadStatus == stage);

        // One second short of the limit nothing may have changed; single steps then lead over it.
        time.Advance(TimeSpan.FromSeconds(seconds - 1));
        Assert.Equal(stage, client.CurrentUploadStatus);
        await Wait.Until(() => upload.IsCompleted, () => time.Advance(TimeSpan.FromSeconds(1)));

        Assert.False(await upload);
        Assert.Equal("Upload failed: DeadlineExceeded - Check logs for details", client.CurrentUploadStatus);
    }

    [Fact]
    public async Task An_upload_that_keeps_moving_may_take_longer_than_a_minute()
    {
        WritePackage(40 * Chunk);
        long sent = 0;
        // The event may come on another thread, so the count is written and read as volatile.
        client.UploadProgressChanged += (_, e) => Volatile.Write(ref sent, e.BytesSent);
        robot.Upgrades.Cut = new(AfterChunks: 1, CutKind.Stall);
        var upload = UploadBoth();

        // The robot stalls after 1 chunk, then after 20, and 50 seconds pass at each stop. That
        // makes 100 in all with no silence of 60, so the limit must run from the last progress and
        // not from the start.
        foreach (var chunks in new[] { 1, 20 })
        {
            robot.Upgrades.Cut = new(chunks, CutKind.Stall);
            await Wait.Until(() => Volatile.Read(ref sent) >= chunks * Chunk);
            time.Advance(TimeSpan.FromSeconds(50));
        }
        robot.Upgrades.Cut = null;

        Assert.True(await upload);
    }

    /// <summary>
    /// In progress is the one answer that is asked about again, 30 times before the monitor gives
    /// up. The 7 stands for a value that the enum does not define, which must end the monitor like
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData(Processing.InProgress, 30, "Upload status monitoring timed out")]
    [InlineData(Processing.Failed, 1, "Upload failed: why")]
    [InlineData(Processing.Unknown, 1, "Unknown upload status: Unknown")]
    [InlineData((Processing)7, 1, "Unknown upload status: 7")]
    public async Task A_monitor_polls_until_the_robot_gives_an_outcome(Processing answer, int calls, string status)
    {
        log.Expect("why");
        robot.MiddlewareService.Rewrite<UploadStatusResponse>(reply => (reply.Status, reply.Message) = (answer, "why"));

        // The upload itself succeeds in every row; the robot's later answer shows only in the
        // status.
        Assert.True(await client.UploadFileAsync(folder["p.tgz"], "p.tgz"));
        await Wait.Until(() => client.CurrentUploadStatus == status, time.EndPause);

        Assert.Equal(calls, robot.Received.Count(StatusRpc));
        Assert.Equal(answer == Processing.InProgress ? 30 : 0, statuses.Count(text => text == "Processing (100%)"));
    }

    [Fact]
    public async Task A_monitor_outlasts_failed_calls_but_not_an_unknown_id()
    {
        log.Expect("gRPC error during additional file status check", "Detail: ");
        robot.MiddlewareService.Fail();
        var monitor = client.MonitorAdditionalFileUploadStatusAsync("nobody");
        // The first call must have reached the failing service before it recovers, or the test
        // would show no failure outlasted.
        await Wait.Until(() => robot.Received.Count(StatusRpc) == 1);

        robot.MiddlewareService.Recover();
        await Wait.Until(() => monitor.IsCompleted, time.EndPause);

        // After the failed call comes one more, and the answer that the id is unknown ends the
        // monitor. The failure itself went to the log and not to the status.
        Assert.Equal(["Additional file upload tracking failed: File ID not found"], statuses);
        Assert.Equal(2, robot.Received.Count(StatusRpc));
    }

    /// <summary>
    /// The client is disposed while a call hangs. The monitor has to end without an exception,
    /// which the await would pass on, and without a status.
    /// </summary>
    [Fact]
    public async Task Disposing_ends_a_monitor_without_a_word()
    {
        robot.MiddlewareService.FallSilent();
        var monitor = client.MonitorUploadStatusAsync("any");
        await Wait.Until(() => robot.Received.Count(StatusRpc) == 1);

        client.Dispose();

        await monitor.WaitAsync(Wait.Limit);
        Assert.Empty(statuses);
    }

    /// <summary>
    /// The stages are what the robot reports, in order. The undefined 9 is passed over, and the
    /// first Completed or Failed decides whatever follows it. In the last row the reports end
    /// without either, which counts as a failure.
    /// </summary>
    [Theory]
    [InlineData(true, "更新完成", Stage.Verifying, (Stage)9, Stage.Completed, Stage.Failed)]
    [InlineData(false, "更新失败: broken", Stage.Installing, Stage.Failed, Stage.Completed)]
    [InlineData(false, "安装中: 100%", Stage.Downloading, Stage.Installing)]
    public async Task An_installation_succeeds_only_when_the_robot_says_so(bool result, string status, params Stage[] stages)
    {
        log.Expect("Update installation failed");
        robot.Upgrades.Installation = stages;

        var update = client.UploadAndStartUpdateAsync(folder["p.tgz"], "p.tgz", "2.0", "any", forceUpdate: true);
        await Wait.Until(() => update.IsCompleted, time.EndPause);

        Assert.Equal(result, await update);
        Assert.Contains(status, statuses);
        // No file id was given to the call, so the request must carry the id that the robot gave
        // to the package just uploaded.
        Assert.Equal(
            new() { TargetVersion = "2.0", ForceUpdate = true, FileId = client.LastUploadedFileId },
            robot.Received.Last<UpdateRequest>("StartOtaUpdate"));
    }

    /// <summary>
    /// Each failure is told twice, as a status for the screen and as an exception for the caller.
    /// StartUpdateAsync gets no id here and nothing was uploaded before, so it has none to fall
    /// back on.
    /// </summary>
    [Fact]
    public async Task The_check_and_the_installation_report_a_failure_and_pass_it_on()
    {
        log.Expect("时出错");
        await client.CheckForUpdateAsync("1.0", "NV-SYSA");
        Assert.Equal("发现新版本 1.4.0，更新大小: 96 MB", client.CurrentUploadStatus);
        await client.CheckForUpdateAsync("1.4.0", "NV-SYSA");
        Assert.Equal("没有可用的更新", client.CurrentUploadStatus);

        await Assert.ThrowsAsync<ArgumentException>(() => client.StartUpdateAsync("2.0"));
        Assert.Equal("启动更新时出错: 未提供文件ID，且没有最近上传的文件", client.CurrentUploadStatus);
        robot.MiddlewareService.Fail();
        await Assert.ThrowsAsync<RpcException>(() => client.CheckForUpdateAsync("1.0", "NV-SYSA"));
        Assert.StartsWith("检查更新时出错: ", client.CurrentUploadStatus);
    }

    /// <summary>The robot checks each file against its metadata; the client checks what it read against what vouched for it.</summary>
    [Theory]
    [InlineData("as vouched", true, null)]
    [InlineData("changed", false, "the hash does not match")]
    [InlineData("cut", false, "the length does not match")]
    [InlineData("lengthened", false, "the length does not match")]
    public async Task A_checked_pair_goes_with_what_vouched_for_it_and_a_changed_package_is_refused(
        string package, bool accepted, string? refusal)
    {
        log.Expect("changed after it was checked");
        var content = WritePackage(3 * Chunk);
        // The mark is made from the untouched content, before the file is changed below, as a
        // check made earlier would have done.
        var vouched = new FileMark("p.tgz", content.Length, content.Sha256());
        var bytes = content.ToArray();
        // "changed" inverts the last byte and keeps the length, so only the hash can tell. "cut"
        // keeps the first of three chunks, and "lengthened" adds a single zero byte.
        File.WriteAllBytes(folder["p.tgz"], package switch
        {
            "changed" => [.. bytes[..^1], (byte)~bytes[^1]],
            "cut" => bytes[..Chunk],
            "lengthened" => [.. bytes, 0],
            _ => bytes,
        });
        // What was checked goes, not what the file holds by now.
        File.WriteAllText(folder["info.txt"], "NV-SYSA: 9.9.9");

        Assert.Equal(accepted, await client.UploadPairAsync(folder["p.tgz"], vouched, folder["info.txt"], "NV-SYSA: 2.0"u8.ToArray()));

        if (accepted)
        {
            // The 12 is the length of "NV-SYSA: 2.0", the bytes handed over, although info.txt
            // says 9.9.9 by now.
            Assert.Equal(
                [(vouched.Size, vouched.Sha256, ""), (12, Convert.ToHexStringLower(SHA256.HashData("NV-SYSA: 2.0"u8)), "NV-SYSA: 2.0")],
                robot.Upgrades.Accepted.Select(file => (file.Metadata.FileSize, file.Metadata.FileHash, file.Text)));
            Assert.Null(client.ChangedFile);
        }
        else
        {
            // Neither file is accepted: once the package is refused, the info file must not arrive
            // on its own.
            Assert.Empty(robot.Upgrades.Accepted);
            Assert.Equal("p.tgz", client.ChangedFile);
            Assert.Contains("Upload failed: p.tgz changed after it was checked", statuses);
            Assert.True(log.Has("the robot answered: " + refusal));
        }
    }

    private Task<bool> UploadBoth() => client.UploadPackageWithAdditionalFileAsync(folder["p.tgz"], folder["info.txt"]);

    /// <summary>
    /// Overwrites the package from the setup, so it has to run before the upload. The content is
    /// returned for its hash and bytes.
    /// </summary>
    private FileContent WritePackage(int length)
    {
        var content = FileContent.Generated(length);
        File.WriteAllBytes(folder["p.tgz"], content.ToArray());
        return content;
    }

    /// <summary>Moves only over the client's short pauses, so that a slow call is never taken for a silent robot.</summary>
    private sealed class PausingClock : FakeTimeProvider
    {
        /// <summary>
        /// Lengths of the short pauses that the client has begun and the test has not yet passed
        /// over, oldest first.
        /// </summary>
        private readonly ConcurrentQueue<TimeSpan> pauses = new();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // The timer is made before its pause is queued, so that a test that takes the pause
            // advances a clock on which the timer already stands. Timers of more than two seconds,
            // such as a limit of 60, are not queued.
            var timer = base.CreateTimer(callback, state, dueTime, period);
            if (dueTime <= TimeSpan.FromSeconds(2))
                pauses.Enqueue(dueTime);
            return timer;
        }

        /// <summary>
        /// Tests call this over and over while they wait. With no pause queued the clock stays
        /// where it is, however long a call takes in real time.
        /// </summary>
        public void EndPause()
        {
            if (pauses.TryDequeue(out var pause))
                Advance(pause);
        }
    }
}
