using System.Text;

namespace Pralix.Simulator;

/// <summary>
/// Tells a new client, and everyone at a change and at each heartbeat that arrives, whether the first-person stream is
/// online.
/// </summary>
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

    /// <summary>While false, heartbeats are only recorded, and the service says nothing unless its status changes.</summary>
    public bool AnswersHeartbeats { get; set; } = true;

    /// <summary>The texts of the frames that clients have sent.</summary>
    public Recent<string> Received { get; } = [];

    private protected override void OnConnected()
    {
        if (AnswersHeartbeats)
            Report();
    }

    private protected override void OnFrame(byte[] frame)
    {
        var text = Encoding.UTF8.GetString(frame);
        Received.Add(text);
        if (AnswersHeartbeats && text.Contains("\"heartBeat\""))
            Report();
    }

    private void Report() =>
        Send(Encoding.UTF8.GetBytes($$"""{"type":"status","action":"","result":"{{(VisionOnline ? "online" : "offline")}}"}"""));
}
