using System.Text;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// What a router can join: a name of 1 to 32 bytes, and no password (an open network), a passphrase of 8 to 63 bytes
/// or a key of 64 hex digits. Anything else would be sent, fail at the router, and show only as a join that never came.
/// Both are counted in bytes of UTF-8, as the router counts them.
/// </summary>
public static class NetworkRules
{
    public const int MaxNameBytes = 32, MinPasswordBytes = 8, MaxPasswordBytes = 63, KeyDigits = 64;

    public enum Field { Name, Password }

    /// <summary>Null when the router can take both.</summary>
    public static (Field Field, Phrase Reason)? Refusal(string name, string password) =>
        (Encoding.UTF8.GetByteCount(name), Encoding.UTF8.GetByteCount(password)) switch
        {
            (0, _) => (Field.Name, new("请输入网络名称。", "Enter the network's name.")),
            (var bytes, _) when bytes > MaxNameBytes => (Field.Name, new(
                $"名称最多{MaxNameBytes}字节（每个汉字占3字节），现有{bytes}字节。",
                $"A network name takes at most {MaxNameBytes} bytes (a Chinese character takes 3); this one takes {bytes}.")),
            (_, 0) => null,
            (_, < MinPasswordBytes and var bytes) => (Field.Password, new(
                $"密码至少{MinPasswordBytes}字节（每个汉字占3字节），开放网络不填密码；现有{bytes}字节。",
                $"A password takes at least {MinPasswordBytes} bytes, or none for an open network; this one takes {bytes}.")),
            (_, KeyDigits) when password.All(char.IsAsciiHexDigit) => null,
            (_, > MaxPasswordBytes and var bytes) => (Field.Password, new(
                $"密码最多{MaxPasswordBytes}字节（每个汉字占3字节），或为{KeyDigits}位十六进制密钥；现有{bytes}字节。",
                $"A password takes at most {MaxPasswordBytes} bytes, or is a key of {KeyDigits} hex digits; this one takes {bytes}.")),
            _ => null,
        };
}
