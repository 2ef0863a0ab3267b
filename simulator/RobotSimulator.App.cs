using System.Text;
using System.Text.Json;
using Pralix.Host;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    /// <summary>The settings that point an app at this simulator, by their names in <see cref="AppSettings"/>.</summary>
    public Dictionary<string, string> SettingsForApp { get; } = [];

    /// <summary>The keys and values of the netip.txt that goes with <see cref="SettingsForApp"/>.</summary>
    public Dictionary<string, string> NetIpForApp { get; } = [];

    /// <summary>Replaces settings.json and netip.txt in an app's data folder.</summary>
    public void WriteAppFiles(string appDataFolder)
    {
        var indented = new JsonSerializerOptions { WriteIndented = true };
        Write("settings.json", JsonSerializer.Serialize(SettingsForApp, indented) + "\n");
        Write("netip.txt", string.Concat(NetIpForApp.Select(line => $"{line.Key}: {line.Value}\n")));

        void Write(string name, string text) =>
            AtomicFile.Write(Path.Combine(appDataFolder, name), Encoding.UTF8.GetBytes(text), ownerOnly: true);
    }

    private void AddRobotAddresses()
    {
        SettingsForApp[nameof(AppSettings.NetworkName)] = "Pralix_NV_01";
        SettingsForApp[nameof(AppSettings.DefaultMotionHost)] = Address;
        SettingsForApp[nameof(AppSettings.DefaultPerceptionHost)] = Address;
        SettingsForApp[nameof(AppSettings.DefaultCameraHost)] = Address;
        SettingsForApp[nameof(AppSettings.RouterHost)] = Address;
        SettingsForApp[nameof(AppSettings.AlternativeRouterHost)] = Address;
        SettingsForApp[nameof(AppSettings.SensorBridgeHost)] = Address;

        NetIpForApp["MotionHost"] = Address;
        NetIpForApp["PerceptionHost"] = Address;
        NetIpForApp["HikHost"] = PtzAddress;
    }
}
