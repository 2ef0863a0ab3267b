using System.Text.RegularExpressions;

namespace Pralix.Host;

/// <summary>A camera's URL, split into its login and the rest. It prints without the login, so it may be logged.</summary>
/// <param name="Address">The URL without its login; empty when the text is no URL.</param>
/// <param name="Login">User name, ":" and password, as they stood in the URL.</param>
public readonly partial record struct StreamUrl(string Address, Secret Login)
{
    /// <summary>The login is not escaped and may hold any character, even a whole URL, so it reaches to the last "@".</summary>
    public static StreamUrl Split(string url)
    {
        var parts = Shape().Match(url.Trim());
        var address = parts.Groups["scheme"].Value + parts.Groups["rest"].Value;
        // What is no URL may well be a mistyped login.
        return parts.Success && Uri.TryCreate(address, UriKind.Absolute, out _)
            ? new(address, new(parts.Groups["login"].Value))
            : new("", default);
    }

    public override string ToString() => Address is "" ? "(not a URL)" : Address;

    [GeneratedRegex("^(?<scheme>[A-Za-z]+://)(?:(?<login>.*)@)?(?<rest>[^@]+)$", RegexOptions.Singleline)]
    private static partial Regex Shape();
}
