namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public RobotUpgrades Upgrades { get; } = new();

    /// <summary>Puts a package and its info file on the update server.</summary>
    public void OfferUpgrade(UpgradeFiles files, string version, FileContent package)
    {
        Updates.Files[files.Package] = package;
        Updates.Files[files.Info] = FileContent.Of($"# {files.Package}\n{files.Key}: {version}\n");
    }

    /// <summary>Each is newer than what the robot starts with.</summary>
    private void AddUpgrades()
    {
        const int Size = 96 << 20;
        OfferUpgrade(UpgradeFiles.Rk3588, "1.4.0", FileContent.Generated(Size, seed: 1));
        OfferUpgrade(UpgradeFiles.Jetson, "1_2.4.0", FileContent.Generated(Size, seed: 2));
        OfferUpgrade(UpgradeFiles.SystemB, "1.2.0", FileContent.Generated(Size, seed: 3));
    }
}
