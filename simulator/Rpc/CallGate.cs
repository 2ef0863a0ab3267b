using Google.Protobuf;
using Grpc.Core;
using Grpc.Core.Interceptors;

namespace Pralix.Simulator;

/// <summary>Stands before a service: records each call and does to it what the <see cref="ServiceControl"/> says.</summary>
internal sealed class CallGate(ServiceControl control, CallRecord record) : Interceptor
{
    public override Task<TReply> UnaryServerHandler<TRequest, TReply>(
        TRequest request, ServerCallContext context, UnaryServerMethod<TRequest, TReply> next) =>
        Run(request, context, async () => control.Rewritten(await next(request, context)));

    public override Task<TReply> ClientStreamingServerHandler<TRequest, TReply>(
        IAsyncStreamReader<TRequest> requests, ServerCallContext context, ClientStreamingServerMethod<TRequest, TReply> next) =>
        Run(null, context, async () => control.Rewritten(await next(new Reader<TRequest>(requests, control, context), context)));

    public override Task ServerStreamingServerHandler<TRequest, TReply>(
        TRequest request, IServerStreamWriter<TReply> replies, ServerCallContext context,
        ServerStreamingServerMethod<TRequest, TReply> next) =>
        Run(request, context, async () =>
        {
            await next(request, new Writer<TReply>(replies, control, context), context);
            return true;
        });

    private static string Rpc(ServerCallContext context) => context.Method[(context.Method.LastIndexOf('/') + 1)..];

    private static ValueTask Pass(ServiceControl control, ServerCallContext context) =>
        control.PassAsync(Rpc(context), context.CancellationToken);

    private async Task<T> Run<T>(object? request, ServerCallContext context, Func<Task<T>> call)
    {
        control.CountOpenCalls(1);
        try
        {
            // Decided before the call shows in the record, so a test that has seen it there cannot change its fate by accident.
            var passed = Pass(control, context);
            record.Add(Rpc(context), request as IMessage, context.GetHttpContext().Request.Headers);
            await passed;
            return await call();
        }
        finally
        {
            control.CountOpenCalls(-1);
        }
    }

    private sealed class Reader<T>(IAsyncStreamReader<T> requests, ServiceControl control, ServerCallContext context)
        : IAsyncStreamReader<T>
    {
        public T Current => requests.Current;

        public async Task<bool> MoveNext(CancellationToken cancel)
        {
            await Pass(control, context);
            return await requests.MoveNext(cancel);
        }
    }

    private sealed class Writer<T>(IServerStreamWriter<T> replies, ServiceControl control, ServerCallContext context)
        : IServerStreamWriter<T>
    {
        public WriteOptions? WriteOptions
        {
            get => replies.WriteOptions;
            set => replies.WriteOptions = value;
        }

        public Task WriteAsync(T message) => WriteAsync(message, context.CancellationToken);

        public async Task WriteAsync(T message, CancellationToken cancel)
        {
            await Pass(control, context);
            await replies.WriteAsync(control.Rewritten(message), cancel);
        }
    }
}
