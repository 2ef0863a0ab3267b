namespace Pralix.Screen;

/// <summary>Messages that wait for the UI thread. Nobody may ask for them for hours, so the oldest give way.</summary>
public sealed class Backlog
{
    public const int MostMessages = 1000, MostBytes = 64 << 20;

    private readonly Queue<byte[]> messages = new();
    private long bytes;

    public void Add(byte[] message)
    {
        lock (messages)
        {
            messages.Enqueue(message);
            bytes += message.Length;
            while (messages.Count > MostMessages || bytes > MostBytes)
                bytes -= messages.Dequeue().Length;
        }
    }

    public byte[][] TakeAll()
    {
        lock (messages)
        {
            var all = messages.ToArray();
            messages.Clear();
            bytes = 0;
            return all;
        }
    }
}
