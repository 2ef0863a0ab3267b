using System.Globalization;
using System.Numerics;

namespace Pralix.Maintenance;

public enum VersionCheckResult
{
    NotSupported = -1,
    AlreadyLatest = 0,
    UpgradeNeeded = 1,
}

public static class OtaVersions
{
    /// <summary>
    /// 1 when the offered version is newer than the robot's, -1 when it is older, 0 when they are equal, and null when a
    /// part of either is no number. A part that one of them lacks counts as 0.
    /// </summary>
    public static int? CompareVersions(string remoteVersion, string localVersion)
    {
        if (Parts(remoteVersion) is not { } remote || Parts(localVersion) is not { } local)
            return null;
        return Enumerable.Range(0, Math.Max(remote.Count, local.Count))
            .Select(i => Math.Sign(remote.ElementAtOrDefault(i).CompareTo(local.ElementAtOrDefault(i))))
            .FirstOrDefault(order => order != 0);
    }

    // A Jetson robot's version holds "1_2".
    private static List<BigInteger>? Parts(string version)
    {
        List<BigInteger> parts = [];
        foreach (var part in version.Split(['.', '_'], StringSplitOptions.TrimEntries))
        {
            if (!BigInteger.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                return null;
            parts.Add(number);
        }
        return parts;
    }
}
