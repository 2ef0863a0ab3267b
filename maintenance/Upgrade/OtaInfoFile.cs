using System.Text;

namespace Pralix.Maintenance;

/// <summary>The text that travels with a package and names its version. Its bytes reach the robot as they came.</summary>
public sealed class OtaInfoFile(byte[] bytes)
{
    public ReadOnlySpan<byte> Bytes => bytes;

    public string Text { get; } = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    /// <summary>Whether the app wrote it for want of a real one. It then offers no version.</summary>
    public bool IsDefault => Text.StartsWith("Default upgrade info", StringComparison.Ordinal);

    public static OtaInfoFile Read(string path) => new(File.ReadAllBytes(path));

    public static OtaInfoFile OnlineDefault(DateTime now, string packagePath) =>
        Default($"Default upgrade info file\nCreated: {now}", packagePath);

    public static OtaInfoFile LocalDefault(DateTime now, string packagePath) =>
        Default($"Default upgrade information file\nCreation time: {now}", packagePath);

    /// <summary>The value of the first line that starts with the key and a colon; a comment line never does.</summary>
    public static string? ExtractVersion(string content, string componentName) =>
        content.Split('\r', '\n')
            .FirstOrDefault(line => line.StartsWith(componentName + ":", StringComparison.OrdinalIgnoreCase))
            ?.Split(':', 2)[1].Trim();

    private static OtaInfoFile Default(string head, string packagePath) =>
        new(Encoding.UTF8.GetBytes($"{head}\nUpgrade package: {Path.GetFileName(packagePath)}"));
}
