using System.Buffers;
using System.Net.WebSockets;
using System.Text;

namespace Pralix.Media;

/// <summary>A peer sent what cannot be read: a message too large, or one that its protocol does not know.</summary>
public sealed class UnreadableMessageException(string message) : Exception(message);

/// <summary>Sends and receives Socket.IO packets over a web socket. Any thread may send; one receives.</summary>
public sealed class SocketIoChannel(WebSocket socket) : IDisposable
{
    /// <summary>An offer with all its candidates takes a few kilobytes.</summary>
    public const int LargestPacket = 1 << 20;

    private readonly SemaphoreSlim sending = new(1);

    public async Task SendAsync(SocketIoPacket packet, CancellationToken stop)
    {
        await sending.WaitAsync(stop);
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes($"{packet}"), WebSocketMessageType.Text, endOfMessage: true, stop);
        }
        finally
        {
            sending.Release();
        }
    }

    /// <exception cref="WebSocketException">The other side has left.</exception>
    /// <exception cref="UnreadableMessageException">A message is larger than <see cref="LargestPacket"/>.</exception>
    public async Task<SocketIoPacket> ReceiveAsync(CancellationToken stop)
    {
        var frame = new ArrayBufferWriter<byte>();
        ValueWebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(frame.GetMemory(1024), stop);
            frame.Advance(part.Count);
            if (frame.WrittenCount > LargestPacket)
                throw new UnreadableMessageException($"A message of more than {LargestPacket >> 20} MB was refused.");
        }
        while (!part.EndOfMessage);

        var packet = SocketIoPacket.Parse(Encoding.UTF8.GetString(frame.WrittenSpan));
        if (part.MessageType == WebSocketMessageType.Close || packet.Kind is SocketIoPacket.Close or SocketIoPacket.Disconnect)
            throw new WebSocketException("The other side closed the connection.");
        return packet;
    }

    public void Dispose() => socket.Dispose();
}
