using Robot.Middleware.Ota;

namespace Pralix.Simulator;

/// <summary>The names of one system's upgrade files, and the key under which the info file gives the version.</summary>
public sealed record UpgradeFiles(string Package, string Info, string Key)
{
    public static readonly UpgradeFiles Rk3588 = new("SYSA_OTA_Download.tgz", "robot_ota.txt", "NV-SYSA");
    public static readonly UpgradeFiles Jetson = new("JETSON_OTA_Download.tgz", "jetson_ota.txt", "NV-SYSA");
    public static readonly UpgradeFiles SystemB = new("SYSB_OTA_Download.tgz", "sysb_ota.txt", "NV-SYSB");
}

/// <summary>A file that the robot has accepted: its length and hash were as the metadata said.</summary>
/// <param name="Text">The content of an info file; empty for a package, which is not kept.</param>
public sealed record ReceivedFile(
    string Id, FileMetadata Metadata, IReadOnlyList<int> ChunkSizes, string Text, DateTimeOffset Time);

/// <summary>What the robot does with the upgrade files that it is sent.</summary>
public sealed class RobotUpgrades
{
    public Recent<ReceivedFile> Accepted { get; } = [];

    /// <summary>How uploads break off; null lets them through. A quiet end is a refusal before the file's end.</summary>
    public TransferCut? Cut
    {
        get => WatchedCut.Value;
        set => WatchedCut.Value = value;
    }

    /// <summary>How long the robot takes over each chunk it reads, on the simulator's clock; none by default.</summary>
    public TimeSpan ChunkTime { get; set; }

    /// <summary>A file of this name is read to its end and then refused.</summary>
    public string? Refused { get; set; }

    /// <summary>How long an accepted file stays in progress, on the simulator's clock.</summary>
    public TimeSpan ProcessingTime { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>With a reason here, processing ends in failure.</summary>
    public string? ProcessingFault { get; set; }

    /// <summary>The stages through which an installation goes before its stream ends.</summary>
    public IReadOnlyList<UpdateProgress.Types.Status> Installation { get; set; } =
        [UpdateProgress.Types.Status.Verifying, UpdateProgress.Types.Status.Installing, UpdateProgress.Types.Status.Completed];

    internal Watched<TransferCut?> WatchedCut { get; } = new(null);
}
