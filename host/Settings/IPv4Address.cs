using System.Text.RegularExpressions;

namespace Pralix.Host;

/// <summary>The dotted form of an IPv4 address, as the robot's computers are set: four decimal parts, leading zeros allowed.</summary>
public static partial class IPv4Address
{
    public static bool IsValid(string? text) => text is not null && Dotted().IsMatch(text);

    [GeneratedRegex(@"^((25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\.){3}(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\z")]
    private static partial Regex Dotted();
}
