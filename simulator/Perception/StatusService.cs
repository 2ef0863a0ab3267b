using System.Text;

namespace Pralix.Simulator;

/// <summary>Tells a new client, and everyone at a change, whether the first-person stream is online.</summary>
public sealed class StatusService(string address) : SocketService(address, Port, "/")
{
    public const int Port = 18094;

    public bool VisionOnline
    {
        get;
        set
        {
            field = value;
            Report();
        }
    }

    /// <summary>The texts of the frames that clients have sent.</summary>
    public Recent<string> Received { get; } = [];

    private protected override void OnConnected() => Report();

    private protected override void OnFrame(byte[] frame) => Received.Add(Encoding.UTF8.GetString(frame));

    private void Report() =>
        Send(Encoding.UTF8.GetBytes($$"""{"type":"status","action":"","result":"{{(VisionOnline ? "online" : "offline")}}"}"""));
}
