using System.Text;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// What a router can join: a name of 1 to 32 bytes and a passphrase of 8 to 63 characters. Anything else would be
/// sent, fail at the router, and show only as a join that never came.
/// </summary>
public static class NetworkRules
{
    public const int MaxNameBytes = 32, MinPassword = 8, MaxPassword = 63;

    public enum Field { Name, Password }

    /// <summary>Null when the router can take both.</summary>
    public static (Field Field, Phrase Reason)? Refusal(string name, string password) =>
        (Encoding.UTF8.GetByteCount(name), password.EnumerateRunes().Count()) switch
        {
            (0, _) => (Field.Name, new("请输入网络名称。", "Enter the network's name.")),
            (var bytes, _) when bytes > MaxNameBytes => (Field.Name, new(
                $"名称最多{MaxNameBytes}字节（每个汉字占3字节），现有{bytes}字节。",
                $"A network name takes at most {MaxNameBytes} bytes (a Chinese character takes 3); this one takes {bytes}.")),
            (_, 0) => (Field.Password, new("请输入网络密码。", "Enter the network's password.")),
            (_, < MinPassword and var length) => (Field.Password, new(
                $"密码至少{MinPassword}个字符，现有{length}个。",
                $"A password has at least {MinPassword} characters; this one has {length}.")),
            (_, > MaxPassword and var length) => (Field.Password, new(
                $"密码最多{MaxPassword}个字符，现有{length}个。",
                $"A password has at most {MaxPassword} characters; this one has {length}.")),
            _ => null,
        };
}
