using System.Collections.Concurrent;
using Google.Protobuf;
using Microsoft.AspNetCore.Http;

namespace Pralix.Simulator;

/// <param name="Number">Counts up across all services, in order of arrival.</param>
/// <param name="Rpc">The name as the schema spells it, such as "rcDriverEstop".</param>
/// <param name="Request">Null for a call that streams its requests.</param>
/// <param name="Headers">All HTTP headers, "grpc-timeout" among them if there was a deadline.</param>
public sealed record ReceivedCall(
    long Number, string Rpc, IMessage? Request, IReadOnlyDictionary<string, string> Headers, DateTimeOffset Time);

/// <summary>
/// The calls that arrived, also those that a failing or silent service did not carry out. The latest are kept for each
/// rpc apart, so polls never push out a command.
/// </summary>
public sealed class CallRecord(TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Recent<ReceivedCall>> byRpc = new();
    private long number;

    /// <summary>Raised on the server's thread, before the call is carried out.</summary>
    public event Action<ReceivedCall>? Arrived;

    /// <summary>In order of arrival.</summary>
    public IReadOnlyList<ReceivedCall> All => [.. byRpc.Values.SelectMany(calls => calls).OrderBy(call => call.Number)];

    public IReadOnlyList<ReceivedCall> Calls(string rpc) => byRpc.TryGetValue(rpc, out var calls) ? [.. calls] : [];

    public IReadOnlyList<T> Requests<T>(string rpc) where T : IMessage => [.. Calls(rpc).Select(call => (T)call.Request!)];

    /// <summary>The latest request of an rpc; null before the first.</summary>
    public T? Last<T>(string rpc) where T : class, IMessage => Calls(rpc) is [.., var last] ? (T?)last.Request : null;

    /// <summary>Counts the calls that are no longer kept as well.</summary>
    public int Count(string rpc) => byRpc.TryGetValue(rpc, out var calls) ? calls.Total : 0;

    public void Clear() => byRpc.Clear();

    internal void Add(string rpc, IMessage? request, IHeaderDictionary headers)
    {
        var call = new ReceivedCall(Interlocked.Increment(ref number), rpc, request, headers.Copy(), time.GetUtcNow());
        byRpc.GetOrAdd(rpc, _ => []).Add(call);
        Arrived?.Invoke(call);
    }
}
