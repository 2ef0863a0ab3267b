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

        void Write(string name, string text)
        {
            // An empty folder that an earlier run put in the file's place, for the app to meet.
            var path = Path.Combine(appDataFolder, name);
            if (Directory.Exists(path) && !FileKinds.IsLink(path))
                Directory.Delete(path);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), ownerOnly: true);
        }
    }

    /// <summary>What <see cref="SpoilAppFiles"/> can put in the place of an app's own files.</summary>
    public const string AppFileTroubles =
        "netip-pipe|netip-dangling|netip-folder|netip-untaken|record-pipe|record-link|record-folder";

    /// <summary>
    /// Puts something else than a whole file of the app's own where the app keeps its addresses or its record of stops,
    /// so that what the app makes of it can be tried in the window.
    /// </summary>
    public static void SpoilAppFiles(string appDataFolder, IEnumerable<string> troubles)
    {
        foreach (var trouble in troubles)
        {
            var (name, kind) = trouble.Split('-', 2) is [var file, var what] ? (file, what) : ("", trouble);
            var path = Path.Combine(appDataFolder, name switch
            {
                "netip" => "netip.txt",
                "record" => "rc_app.log",
                _ => throw new SimulatorException($"No such trouble of the app's files: {trouble} ({AppFileTroubles})"),
            });
            var untaken = name == "netip" && kind == "untaken" ? UntakenLines(File.ReadAllText(path)) : null;
            if (File.Exists(path) || FileKinds.IsLink(path) || FileKinds.Of(path) is not FileKind.None and not FileKind.Folder)
                File.Delete(path);
            switch (kind)
            {
                case "untaken" when untaken is not null:
                    // Saved as UTF-16 with its byte order mark, as an editor of another system may.
                    File.WriteAllBytes(path, [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(untaken)]);
                    break;
                case "pipe":
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                        mkfifo.WaitForExit();
                    break;
                case "dangling":
                    File.CreateSymbolicLink(path, path + ".gone");
                    break;
                case "link":
                    var elsewhere = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(appDataFolder))!, "elsewhere.txt");
                    File.AppendAllText(elsewhere, "");
                    File.CreateSymbolicLink(path, elsewhere);
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    throw new SimulatorException($"No such trouble of the app's files: {trouble} ({AppFileTroubles})");
            }
        }
    }

    /// <summary>The addresses as they stand, with lines that the app does not take around them; the last line wins.</summary>
    private static string UntakenLines(string netip) =>
        "MotionHost 127.0.83.2\r\nmotionhost: 127.0.83.2\r\nNote: set by the service\r\n" + netip.ReplaceLineEndings("\r\n")
        + "HikRtspHost: robot one!\r\n";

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
