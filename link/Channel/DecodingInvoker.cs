/*
 * Wraps another call invoker so that replies pass through a guarded deserializer. Each override
 * swaps the method object for its copy from Checked, then hands the call to the inner invoker with
 * host and options unchanged. The copies sit in a dictionary that concurrent calls share.
 */
using System.Collections.Concurrent;
using Google.Protobuf;
using Grpc.Core;

namespace Pralix.Link;

/// <summary>Fails a call whose reply does not decode with INTERNAL; the plain client would report a lost connection.</summary>
internal sealed class DecodingInvoker(CallInvoker inner) : CallInvoker
{
    // The channel keeps an entry for every method object that it has seen, so each is replaced only once.
    private readonly ConcurrentDictionary<IMethod, IMethod> methods = new();

    public override TReply BlockingUnaryCall<TRequest, TReply>(
        Method<TRequest, TReply> method, string? host, CallOptions options, TRequest request) =>
        inner.BlockingUnaryCall(Checked(method), host, options, request);

    public override AsyncUnaryCall<TReply> AsyncUnaryCall<TRequest, TReply>(
        Method<TRequest, TReply> method, string? host, CallOptions options, TRequest request) =>
        inner.AsyncUnaryCall(Checked(method), host, options, request);

    public override AsyncServerStreamingCall<TReply> AsyncServerStreamingCall<TRequest, TReply>(
        Method<TRequest, TReply> method, string? host, CallOptions options, TRequest request) =>
        inner.AsyncServerStreamingCall(Checked(method), host, options, request);

    public override AsyncClientStreamingCall<TRequest, TReply> AsyncClientStreamingCall<TRequest, TReply>(
        Method<TRequest, TReply> method, string? host, CallOptions options) =>
        inner.AsyncClientStreamingCall(Checked(method), host, options);

    public override AsyncDuplexStreamingCall<TRequest, TReply> AsyncDuplexStreamingCall<TRequest, TReply>(
        Method<TRequest, TReply> method, string? host, CallOptions options) =>
        inner.AsyncDuplexStreamingCall(Checked(method), host, options);

    /// <summary>
    /// Two calls racing on a new method may both build a copy, but GetOrAdd gives both the one that
    /// was stored. The cast holds because a copy has the type arguments of its key.
    /// </summary>
    private Method<TRequest, TReply> Checked<TRequest, TReply>(Method<TRequest, TReply> method) =>
        (Method<TRequest, TReply>)methods.GetOrAdd(
            method,
            static (_, m) => new Method<TRequest, TReply>(
                m.Type, m.ServiceName, m.Name, m.RequestMarshaller, Checked(m.ResponseMarshaller)),
            method);

    /// <summary>
    /// Requests keep their serializer. In a streaming call the wrapped deserializer runs for each
    /// reply message.
    /// </summary>
    private static Marshaller<T> Checked<T>(Marshaller<T> plain) => new(plain.ContextualSerializer, payload =>
    {
        try
        {
            return plain.ContextualDeserializer(payload);
        }
        catch (InvalidProtocolBufferException e)
        {
            // The status is given no DebugException, so CallFailure.WasLostOnTheWay returns false
            // and Reason starts with "Internal: ". Passing the caught exception into the status
            // would make this count as a lost connection.
            throw new RpcException(new Status(StatusCode.Internal, $"The reply could not be decoded: {e.Message}"));
        }
    });
}
