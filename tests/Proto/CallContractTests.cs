/*
 * Runs a generated gRPC client against a bare HTTP/2 server, so that both the bytes sent and the
 * handling of hand-made replies are checked. A test puts message bodies into replies and makes a
 * call; Answer records the request's path and body in received, then frames and returns the
 * replies. The status is always OK, so the failures tested here arise in the client.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Grpc.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Pralix.Link;
using Pralix.Simulator;
using Robot.Middleware;
using Robot.Middleware.Ota;

namespace Pralix.Tests.Proto;

/// <summary>Each kind of call over real HTTP/2, against a server that knows only bytes.</summary>
public sealed class CallContractTests : IAsyncLifetime
{
    private readonly WebServer server;
    private readonly RobotChannel channel;
    private readonly RobotServiceMiddleware.RobotServiceMiddlewareClient client;
    /// <summary>
    /// Message bodies without their frame headers, one entry for each reply message.
    /// </summary>
    private byte[][] replies = [];
    private (string Path, string Hex) received;

    public CallContractTests()
    {
        var address = Loopback.NextAddress();
        server = new(address, GrpcClient.SDKPort, listen => listen.Protocols = HttpProtocols.Http2);
        server.Map(app => app.Run(Answer));
        channel = new(address, GrpcClient.SDKPort, RobotChannel.FileReplies);
        client = new(channel.Invoker);
    }

    /// <summary>
    /// The test framework awaits this before each test; the channel made in the constructor
    /// connects only when a call needs it.
    /// </summary>
    public Task InitializeAsync() => server.StartAsync();

    public Task DisposeAsync()
    {
        channel.Dispose();
        return server.StopAsync();
    }

    [Fact]
    public async Task A_unary_call_accepts_a_reply_above_4_MB()
    {
        // Above gRPC's usual 4 MB receive limit, so the call succeeds only if the channel's own
        // limit is applied.
        var large = new RobotVersionInfoResponse { JsonData = new string('x', 5_000_000) };
        replies = [large.ToByteArray()];

        Assert.Equal(large, await client.GetRobotVersionInfoAsync(new() { FilePath = "a" }));
        // The hex is one frame: flag 00, length 00000003, then 0A 01 61, which is field 1 with the
        // one-byte text "a".
        Assert.Equal(("/robot.middleware.RobotServiceMiddleware/GetRobotVersionInfo", "00000000030A0161"), received);
    }

    [Fact]
    public async Task A_server_stream_yields_its_replies_in_order()
    {
        // 0x20 is field 4 as a varint. The empty body is a valid message whose Progress is 0, not
        // the end of the stream.
        replies = [[0x20, 50], [], [0x20, 100]];

        Assert.Equal([50, 0, 100], await Download());
        Assert.Equal(("/robot.middleware.RobotServiceMiddleware/TransferLogFile", "0000000000"), received);
    }

    [Fact]
    public async Task A_client_stream_sends_its_requests_in_order()
    {
        replies = [[0x08, 1]];

        Assert.True((await Upload()).Success);
        // Two frames: an empty Metadata as 0A 00, then the chunk as 12 01 07.
        Assert.Equal(("/robot.middleware.RobotServiceMiddleware/UploadOtaFile", "00000000020A00" + "0000000003120107"), received);
    }

    [Fact]
    public async Task A_reply_that_does_not_decode_fails_every_kind_of_call_with_INTERNAL()
    {
        // Field 1 announces five bytes and none follow.
        replies = [[0x0A, 5]];
        foreach (var call in EveryKindOfCall)
            Assert.Equal(StatusCode.Internal, (await Assert.ThrowsAsync<RpcException>(call)).StatusCode);
    }

    [Fact]
    public async Task A_reply_above_the_channels_limit_fails_every_kind_of_call_with_RESOURCE_EXHAUSTED()
    {
        replies = [new byte[RobotChannel.FileReplies + 1]];
        foreach (var call in EveryKindOfCall)
            Assert.True(CallFailure.WasTooLarge(await Assert.ThrowsAsync<RpcException>(call)));
    }

    /// <summary>
    /// The blocking call runs in a task, so its exception can be awaited like the others.
    /// </summary>
    private Func<Task>[] EveryKindOfCall =>
    [
        () => Task.Run(() => client.GetWifiStatus(new())),
        () => client.GetWifiStatusAsync(new()).ResponseAsync,
        Download,
        Upload,
    ];

    private async Task<List<int>> Download()
    {
        using var call = client.TransferLogFile(new());
        return await call.ResponseStream.ReadAllAsync().Select(reply => reply.Progress).ToListAsync();
    }

    private async Task<FileUploadResponse> Upload()
    {
        using var call = client.UploadOtaFile();
        await call.RequestStream.WriteAsync(new() { Metadata = new() });
        await call.RequestStream.WriteAsync(new() { Chunk = ByteString.CopyFrom(7) });
        await call.RequestStream.CompleteAsync();
        return await call;
    }

    private async Task Answer(HttpContext http)
    {
        using var body = new MemoryStream();
        // Reads to the end of the request, so a client stream gets its answer only after
        // CompleteAsync.
        await http.Request.Body.CopyToAsync(body);
        received = (http.Request.Path, Convert.ToHexString(body.ToArray()));

        http.Response.ContentType = "application/grpc";
        http.Response.AppendTrailer("grpc-status", "0");
        foreach (var reply in replies)
        {
            // A gRPC frame is a flag, 0 for uncompressed, and a four-byte big-endian length before
            // the body: 20 32 is sent as 00 00 00 00 02 20 32.
            byte[] frame = [0, 0, 0, 0, 0, .. reply];
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(1), reply.Length);
            await http.Response.Body.WriteAsync(frame);
        }
    }
}
