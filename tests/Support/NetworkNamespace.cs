using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Pralix.Tests.Support;

/// <summary>
/// A network namespace of the test's own, in which packets can be dropped without touching the machine's network. A
/// test so marked starts itself again inside one, in a test process of its own; that run does the work.
/// </summary>
public static class NetworkNamespace
{
    private const string Variable = "LINK_TESTS_NETWORK_NAMESPACE";
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);
    private static int dropped;

    /// <summary>Whether this process runs inside a namespace that <see cref="RunInsideAsync"/> made.</summary>
    public static bool IsInside => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    /// <summary>
    /// Why no namespace can be used here, or null where one can. Found out once, by making one: root and the ip tool are
    /// not enough where entering it fails, as in a chroot whose root is not a mount point.
    /// </summary>
    public static string? Unusable => unusable.Value;

    private static readonly Lazy<string?> unusable = new(() => FindWhyUnusableAsync().GetAwaiter().GetResult());

    private static async Task<string?> FindWhyUnusableAsync()
    {
        if (!Environment.IsPrivilegedProcess || Tool("ip") is null || Tool("dotnet") is null)
            return "Needs root and the ip tool, to make a network namespace of its own.";
        var name = NewName();
        var (added, output) = await RunAsync("ip", "netns", "add", name);
        if (added == 0)
        {
            (var entered, output) = await RunAsync("ip", "-n", name, "link", "set", "lo", "up");
            await Ip("netns", "delete", name);
            if (entered == 0)
                return null;
        }
        return $"Needs a network namespace of its own, and none can be used here: {output.Trim()}";
    }

    /// <summary>Runs the calling test in a new namespace whose loopback is up, and fails with its output if it fails there.</summary>
    public static async Task RunInsideAsync(Type test, [CallerMemberName] string method = "")
    {
        var name = NewName();
        await Ip("netns", "add", name);
        try
        {
            await Ip("-n", name, "link", "set", "lo", "up");
            // Rules placed before the local table can then drop traffic on loopback.
            await Ip("-n", name, "rule", "add", "pref", "100", "lookup", "local");
            await Ip("-n", name, "rule", "del", "pref", "0");
            var (code, output) = await RunAsync(
                "ip", "netns", "exec", name, "env", $"{Variable}={name}", "dotnet", "test", test.Assembly.Location,
                "--filter", $"FullyQualifiedName={test.FullName}.{method}");
            Assert.True(code == 0 && Regex.IsMatch(output, @"Passed:\s+1,"), output);
        }
        finally
        {
            await Ip("netns", "delete", name);
        }
    }

    /// <summary>
    /// From here on, packets to and from the address vanish, in both directions and without an answer; with ports given,
    /// only the TCP packets of those ports of the address.
    /// </summary>
    public static async Task DropAsync(string address, params int[] ports)
    {
        foreach (var port in ports.DefaultIfEmpty())
        {
            string[] to = port == 0 ? [] : ["ipproto", "tcp", "dport", $"{port}"];
            string[] from = port == 0 ? [] : ["ipproto", "tcp", "sport", $"{port}"];
            await Ip(["rule", "add", "pref", "10", "to", address, .. to, "blackhole"]);
            await Ip(["rule", "add", "pref", "11", "from", address, .. from, "blackhole"]);
            dropped++;
        }
    }

    public static async Task RestoreAsync()
    {
        for (; dropped > 0; dropped--)
        {
            await Ip("rule", "del", "pref", "10");
            await Ip("rule", "del", "pref", "11");
        }
    }

    private static string NewName() => $"pralix-test-{Environment.ProcessId}-{Guid.NewGuid():N}"[..32];

    private static async Task Ip(params string[] arguments)
    {
        var (code, output) = await RunAsync("ip", arguments);
        Assert.True(code == 0, $"ip {string.Join(' ', arguments)}: {output}");
    }

    private static async Task<(int Code, string Output)> RunAsync(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RunLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output + await errors);
    }

    private static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs a network namespace of its own; skipped, with the reason, where none can be used.</summary>
public sealed class NetworkNamespaceFactAttribute : FactAttribute
{
    public NetworkNamespaceFactAttribute()
    {
        if (!NetworkNamespace.IsInside)
            Skip = NetworkNamespace.Unusable;
    }
}
