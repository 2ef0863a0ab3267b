using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json;
using Pralix.Host;

namespace Pralix.Link;

/// <summary>
/// Announces the app on the local network and collects the robots' answers, from construction until it is quit.
/// </summary>
public sealed class UDPManager : IDisposable
{
    public const string TAG = "UDPManager  :  ";
    public const int MaxClientEnds = 1000;

    private const int SendPort = 8866, ReceivePort = 5768, BufferSize = 8096;
    private static readonly TimeSpan ClearPeriod = TimeSpan.FromSeconds(1);
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private readonly Log log;
    private readonly Lock gate = new();
    private readonly Queue<EndPoint> senders = new();
    private readonly CancellationTokenSource quit = new();
    private readonly Socket socketUdpClient, socketUdpServer;
    private readonly ITimer clearTimer;

    /// <summary>Looks up the host's own name, so it is not for the UI thread.</summary>
    /// <param name="hostAddresses">Stands in for that look-up.</param>
    /// <param name="network">Stands in for the device's interfaces and its default route.</param>
    /// <param name="target">Where announcements go instead of the subnet's broadcast address.</param>
    /// <param name="listenOn">The one address to listen on instead of all.</param>
    public UDPManager(
        Log log, TimeProvider time, IPAddress[]? hostAddresses = null, LocalNetwork? network = null, IPAddress? target = null,
        IPAddress? listenOn = null)
    {
        this.log = log;
        (IpAddress, SubnetMask, BroadcastIP) =
            SyncLocalIp(hostAddresses ?? Dns.GetHostAddresses(Dns.GetHostName()), network ?? LocalNetwork.Read());
        ipSend = new IPEndPoint(target ?? BroadcastIP, SendPort);
        ipReceive = new IPEndPoint(listenOn ?? IPAddress.Any, ReceivePort);
        (socketUdpClient, socketUdpServer) = InitSocket(ipReceive);
        clearTimer = time.CreateTimer(_ => ClearAnswer(), null, ClearPeriod, ClearPeriod);
        Task.Run(ReceiveAnswers).Forget(log);
    }

    public IPAddress IpAddress { get; }

    public IPAddress SubnetMask { get; }

    public IPAddress BroadcastIP { get; }

    public IPEndPoint ipSend { get; }

    public IPEndPoint ipReceive { get; }

    /// <summary>The last answer. Its texts are emptied every second.</summary>
    public ReceiveINFO receiveInfo { get; private set; } = new();

    /// <summary>Where the latest datagrams came from, oldest first.</summary>
    public IReadOnlyList<EndPoint> clientEnds
    {
        get
        {
            lock (gate)
                return [.. senders];
        }
    }

    public static IPAddress GetSubnetMask(IPAddress address) => GetSubnetMask(address, LocalNetwork.Read());

    public static IPAddress GetBroadcast(IPAddress address, IPAddress mask) =>
        new([.. address.GetAddressBytes().Zip(mask.GetAddressBytes(), (part, maskPart) => (byte)(part | ~maskPart))]);

    /// <summary>The leading bytes as a fixed-layout record; null when there are too few.</summary>
    public static T? BytesToStuct<T>(ReadOnlySpan<byte> bytes) where T : unmanaged =>
        MemoryMarshal.TryRead(bytes, out T record) ? record : null;

    public void SocketSend(SendINFO info)
    {
        if (quit.IsCancellationRequested)
        {
            log.Error(TAG + "socketSend object is null");
            return;
        }
        info = info with { ipAddress = IpAddress.ToString() };
        log.Debug($"{TAG}sendinfo: {info}");
        socketUdpClient.SendTo(JsonSerializer.SerializeToUtf8Bytes(info), ipSend);
    }

    public void SocketQuit()
    {
        quit.Cancel();
        clearTimer.Dispose();
        socketUdpServer.Dispose();
        socketUdpClient.Dispose();
    }

    public void Dispose() => SocketQuit();

    private static (Socket Client, Socket Server) InitSocket(IPEndPoint local)
    {
        var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            server.Bind(local);
            var client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
            return (client, server);
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    private static IPAddress GetSubnetMask(IPAddress address, LocalNetwork network) =>
        network.Addresses.FirstOrDefault(own => own.Address.Equals(address))?.Mask
        ?? throw new ArgumentException($"没有发现该{address}对应的子网掩码");

    private (IPAddress Address, IPAddress Mask, IPAddress Broadcast) SyncLocalIp(IPAddress[] hostAddresses, LocalNetwork network)
    {
        foreach (var (index, each) in hostAddresses.Index())
            log.Debug($"{TAG}IpAddresses[{index}]: {each}");
        log.Debug($"{TAG}hostName: {Dns.GetHostName()}");

        IPAddress address, mask;
        // A desktop's own name often stands for 127.0.1.1, which no interface holds. Only IPv4 is sent to, so an IPv6
        // address beside it, even one that is not loopback, changes nothing.
        var ipv4 = hostAddresses.Where(each => each.AddressFamily == AddressFamily.InterNetwork).ToList();
        if (ipv4.All(IPAddress.IsLoopback) && network.OnDefaultRoute is { } routed)
        {
            log.Debug($"{TAG}The host name gives loopback only; taking the address of {routed.Interface}");
            (address, mask) = (routed.Address, routed.Mask);
        }
        else
        {
            address = ipv4.LastOrDefault() ?? throw new InvalidOperationException("This device has no IPv4 address.");
            mask = GetSubnetMask(address, network);
        }
        var broadcast = GetBroadcast(address, mask);
        log.Debug($"{TAG}IpAddress: {address}");
        log.Debug($"{TAG}SubnetMask: {mask}");
        log.Debug($"{TAG}BroadcastIP: {broadcast}");
        return (address, mask, broadcast);
    }

    private async Task ReceiveAnswers()
    {
        var recvData = new byte[BufferSize];
        try
        {
            while (true)
            {
                var received = await socketUdpServer.ReceiveFromAsync(recvData, ipReceive, quit.Token);
                Take(received.RemoteEndPoint, recvData.AsSpan(0, received.ReceivedBytes));
            }
        }
        catch (Exception) when (quit.IsCancellationRequested)
        {
            // Closing the socket ends the wait.
        }
    }

    private void Take(EndPoint sender, ReadOnlySpan<byte> datagram)
    {
        log.Debug($"{TAG}message from: {sender}");
        log.Debug($"{TAG}recvData: {datagram.Length}");
        var answer = Parse(datagram);
        // Neither the raw text nor the parser's complaint is logged: both can hold the access code.
        log.Debug($"{TAG}message: {answer?.ToString() ?? "not an answer, skipped"}");
        lock (gate)
        {
            receiveInfo = answer ?? receiveInfo;
            if (senders.Count == MaxClientEnds)
                senders.Dequeue();
            senders.Enqueue(sender);
        }
    }

    private static ReceiveINFO? Parse(ReadOnlySpan<byte> datagram)
    {
        try
        {
            return JsonSerializer.Deserialize<ReceiveINFO>(datagram, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void ClearAnswer()
    {
        lock (gate)
            receiveInfo = new(islocked: receiveInfo.islocked);
    }
}
