using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>What the app says of the lines of netip.txt that it does not use, and of what stands in for each.</summary>
public static class NetIpNotice
{
    private static readonly Phrase TooLarge = new(
        "netip.txt 大于 64 KB，未被读取，已改用默认地址。在实验室的“IP设置”中保存任一项即重写该文件。",
        "netip.txt is larger than 64 KB and was not read: the default addresses are used. "
        + "A field saved in the lab's IP Settings writes it anew.");
    private static readonly Phrase Heading = new(
        "netip.txt 中未采用的行（请在实验室的“IP设置”中改正）：", "netip.txt lines not taken (set them in the lab's IP Settings):");
    private static readonly Phrase NotAnAddress = new("第{0}行 {1}：不是IPv4地址，已改用 {2}", "line {0}, {1}: no IPv4 address, {2} used");
    private static readonly Phrase NotALogin = new(
        "第{0}行 {1}：不是“用户名:密码”，已改用 CameraLogin 设置", "line {0}, {1}: no user:password, the CameraLogin setting used");
    private static readonly Phrase NotALoginNoDefault = new(
        "第{0}行 {1}：不是“用户名:密码”，相机不使用账号密码", "line {0}, {1}: no user:password, no camera login used");

    /// <summary>
    /// Null while the file is read whole and each value that a link uses is taken. The Jetson's address is used by
    /// nothing, so only its field is marked.
    /// </summary>
    public static Phrase? Of(ScreenContext context)
    {
        var file = context.Addresses;
        if (file.IsTooLarge)
            return TooLarge;
        var lines = file.RefusedLines.Where(line => line.Key != NetIPManager.Jetson).Select(line => Line(context, line)).ToList();
        return lines is [] ? null : Join([Heading, .. lines]);
    }

    private static Phrase Line(ScreenContext context, RefusedLine line) => line.Key switch
    {
        NetIPManager.HikPass => Format(context.Settings.CameraLogin.IsEmpty ? NotALoginNoDefault : NotALogin, line),
        NetIPManager.MotionHost => Format(NotAnAddress, line, context.Utils.MC_HOST_IP),
        _ => Format(NotAnAddress, line, context.Utils.PERCEPTION_HOST_IP),
    };

    private static Phrase Format(Phrase phrase, RefusedLine line, string stand = "") => new(
        string.Format(phrase.Chinese, line.Number, line.Key, stand), string.Format(phrase.English, line.Number, line.Key, stand));

    private static Phrase Join(IEnumerable<Phrase> lines) =>
        new(string.Join('\n', lines.Select(line => line.Chinese)), string.Join('\n', lines.Select(line => line.English)));
}
