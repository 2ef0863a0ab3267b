using Microsoft.Extensions.Logging.Abstractions;
using Pralix.Host;

namespace Pralix.Simulator;

/// <param name="Address">An IPv4 loopback address. The robot's ports are fixed, so each simulator needs its own.</param>
public sealed record SimulatorOptions(string Address)
{
    /// <summary>A second loopback address for the PTZ host; without one it shares <see cref="Address"/>.</summary>
    public string? PtzAddress { get; init; }

    /// <summary>Where the simulator keeps what is to outlast it; without one it keeps nothing.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Whether the video servers run. Encoding is costly, so a test asks for them only when it looks.</summary>
    public bool Cameras { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public Log Log { get; init; } = new(NullLogger.Instance);
}
