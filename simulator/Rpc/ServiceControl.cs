using System.Collections.Concurrent;
using Google.Protobuf;
using Grpc.Core;

namespace Pralix.Simulator;

/// <summary>Makes one of the robot's gRPC services misbehave. A new way of misbehaving replaces the one before.</summary>
public sealed class ServiceControl
{
    private readonly WebServer port;
    private readonly Watched<Trouble?> trouble = new(null);
    private readonly ConcurrentDictionary<Type, Delegate?> rewrites = new();
    private int openCalls;

    private readonly TimeProvider time;

    internal ServiceControl(WebServer port, TimeProvider time) => (this.port, this.time) = (port, time);

    /// <summary>How long every call waits before it is answered, as a slow robot's would; zero for none.</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>The calls and streams that have arrived and not yet ended.</summary>
    public int OpenCalls => Volatile.Read(ref openCalls);

    /// <summary>Ends calls with the status, open streams at their next message.</summary>
    /// <param name="rpcs">The rpcs concerned; all of them if none is named.</param>
    public void Fail(StatusCode status = StatusCode.Unavailable, params string[] rpcs) => trouble.Value = new(status, rpcs);

    /// <summary>Ends the calls of one rpc with the status and a message of its own, as a robot refuses a command.</summary>
    public void Refuse(string rpc, StatusCode status, string message) => trouble.Value = new(status, [rpc], message);

    /// <summary>Holds every call and stream open until its caller gives up or the service recovers.</summary>
    /// <param name="rpcs">The rpcs concerned; all of them if none is named.</param>
    public void FallSilent(params string[] rpcs) => trouble.Value = new(null, rpcs);

    /// <summary>Ends <see cref="Fail"/> and <see cref="FallSilent"/>.</summary>
    public void Recover() => trouble.Value = null;

    /// <summary>Changes every reply of a type before it is sent, for what no sound robot would say; null ends that.</summary>
    public void Rewrite<TReply>(Action<TReply>? change) where TReply : IMessage => rewrites[typeof(TReply)] = change;

    /// <summary>Closes the port and drops its connections. The middleware and the sensor bridge share one.</summary>
    public Task StopAsync() => port.StopAsync();

    public Task StartAsync() => port.StartAsync();

    /// <summary>The robot's state is kept.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAsync();
    }

    internal void CountOpenCalls(int change) => Interlocked.Add(ref openCalls, change);

    /// <summary>Comes before every call and every streamed message.</summary>
    internal async ValueTask PassAsync(string rpc, CancellationToken cancel)
    {
        if (AnswerDelay > TimeSpan.Zero)
            await Task.Delay(AnswerDelay, time, cancel);
        var now = await trouble.WaitWhile(now => now is { Status: null } && now.Concerns(rpc), cancel);
        if (now is { Status: { } status } && now.Concerns(rpc))
            throw new RpcException(new Status(status, now.Message));
    }

    internal TReply Rewritten<TReply>(TReply reply)
    {
        (rewrites.GetValueOrDefault(typeof(TReply)) as Action<TReply>)?.Invoke(reply);
        return reply;
    }

    /// <param name="Status">Null for silence.</param>
    private sealed record Trouble(StatusCode? Status, string[] Rpcs, string Message = "simulated failure")
    {
        public bool Concerns(string rpc) => Rpcs.Length == 0 || Rpcs.Contains(rpc);
    }
}
