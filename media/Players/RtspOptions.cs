using System.Collections.Concurrent;
using static Pralix.Host.IJKFFOptionCategory;

namespace Pralix.Media;

/// <summary>
/// The player options that have a meaning here. The others turn off buffering and probing, which this player never does,
/// choose a hardware decoder, or let the decoder skip frames or its loop filter, which the software decoder here never does.
/// </summary>
internal sealed class RtspOptions
{
    /// <summary>A key frame arrives in one burst, and what the socket cannot hold of it is lost.</summary>
    private const int SmallestSocketBuffer = 2 << 20;

    private readonly ConcurrentDictionary<(int Category, string Key), string> values = [];

    public bool StartOnPrepared => Number(Player, "start-on-prepared", 1) != 0;

    public void Set(int category, string key, string value) => values[(category, key)] = value;

    public void Apply(GObject camera, GObject decoder)
    {
        camera.Set("protocols", values.GetValueOrDefault((Format, "rtsp_transport")) == "tcp" ? "tcp" : "udp");
        // How long a missing packet is waited for. Packets that come in order pass at once.
        camera.Set("latency", Number(Format, "max_delay", 100_000) / 1000);
        camera.Set("udp-buffer-size", Math.Max(Number(Format, "buffer_size", 0), SmallestSocketBuffer));
        var microseconds = Number(Format, "stimeout", 5_000_000);
        camera.Set("tcp-timeout", microseconds);
        camera.Set("timeout", microseconds);
        decoder.Set("max-threads", Number(Codec, "threads", 1));
    }

    private int Number(int category, string key, int otherwise) =>
        int.TryParse(values.GetValueOrDefault((category, key)), out var number) && number >= 0 ? number : otherwise;
}
