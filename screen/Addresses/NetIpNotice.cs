/*
 * Builds the notice, in both languages, about what netip.txt holds that the app does not use. Of
 * looks first at whether the file was read at all, and otherwise turns refused values and untaken
 * lines into phrases through the two Line methods. It then sorts them by line number, shortens the
 * list to LinesNamed entries and joins it under Heading. Nothing is stored here, so each call
 * works from what the context's address file reports at that time.
 */
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Screen;

/// <summary>What the app says of the lines of netip.txt that it does not use, and of what stands in for each.</summary>
public static class NetIpNotice
{
    /// <summary>The most lines named one by one, so that the notice leaves room for what it explains; more are counted.</summary>
    private const int LinesNamed = 3;

    private static readonly Phrase TooLarge = new(
        "netip.txt 大于 64 KB，未被读取，已改用默认地址。在实验室的“IP设置”中保存任一项即重写该文件。",
        "netip.txt is larger than 64 KB and was not read: the default addresses are used. "
        + "A field saved in the lab's IP Settings writes it anew.");
    private static readonly Phrase Unreadable = new(
        "无法读取 netip.txt：{0}。已改用默认地址。在实验室的“IP设置”中保存任一项即重写该文件。",
        "netip.txt cannot be read: {0}. The default addresses are used. A field saved in the lab's IP Settings writes it anew.");
    private static readonly Phrase Heading = new(
        "netip.txt 中未采用的行（请在实验室的“IP设置”中改正）：", "netip.txt lines not taken (set them in the lab's IP Settings):");
    private static readonly Phrase NotAnAddress = new("第{0}行 {1}：不是IPv4地址，已改用 {2}", "line {0}, {1}: no IPv4 address, {2} used");
    private static readonly Phrase NotAStream = new(
        "第{0}行 {1}：不是IPv4地址或 rtsp 网址，已改用 {2}", "line {0}, {1}: no IPv4 address or rtsp URL, {2} used");
    private static readonly Phrase NotALogin = new(
        "第{0}行 {1}：不是“用户名:密码”，已改用 CameraLogin 设置", "line {0}, {1}: no user:password, the CameraLogin setting used");
    private static readonly Phrase NotALoginNoDefault = new(
        "第{0}行 {1}：不是“用户名:密码”，相机不使用账号密码", "line {0}, {1}: no user:password, no camera login used");
    private static readonly Phrase NoColonAfterKey = new("第{0}行 {1}：其后缺少冒号", "line {0}, {1}: no colon after it");
    private static readonly Phrase NoSetting = new("第{0}行 {1}：不是“键: 值”", "line {0}, {1}: not \"key: value\"");
    private static readonly Phrase KeyCase = new("第{0}行 {1}：应写作 {2}（区分大小写）", "line {0}, {1}: write {2} (case counts)");
    private static readonly Phrase UnknownKey = new("第{0}行 {1}：没有这个键", "line {0}, {1}: no such key");
    private static readonly Phrase More = new("另有 {0} 行", "and {0} more lines");

    /// <summary>
    /// Null while the file is read whole and each line is a value that a link uses, or a blank one. The Jetson's
    /// address is used by nothing, so only its field is marked.
    /// </summary>
    public static Phrase? Of(ScreenContext context)
    {
        var file = context.Addresses;
        if (file.IsTooLarge)
            return TooLarge;
        if (file.Unreadable is { } why)
            return Format(Unreadable, why.Chinese, why.English);
        var lines = file.RefusedLines.Where(line => line.Key != NetIPManager.Jetson).Select(line => (line.Number, Line(context, line)))
            .Concat(file.UntakenLines.Select(line => (line.Number, Line(line))))
            .OrderBy(line => line.Number).Select(line => line.Item2).ToList();
        if (lines is [])
            return null;
        // The count takes one of the LinesNamed places when the list is too long. Three lines are
        // all named; four give two names and "and 2 more lines", so the count is never 1.
        var named = lines.Take(lines.Count > LinesNamed ? LinesNamed - 1 : LinesNamed).ToList();
        if (lines.Count > named.Count)
            named.Add(Format(More, lines.Count - named.Count));
        return Join([Heading, .. named]);
    }

    /// <summary>
    /// HikHost has no arm of its own and shares the perception default; a key with another default
    /// needs an arm. A refused login is told without quoting the setting that replaces it.
    /// </summary>
    private static Phrase Line(ScreenContext context, RefusedLine line) => line.Key switch
    {
        NetIPManager.HikPass => Format(context.Settings.CameraLogin.IsEmpty ? NotALoginNoDefault : NotALogin, line.Number, line.Key),
        NetIPManager.MotionHost => Format(NotAnAddress, line.Number, line.Key, context.Utils.MC_HOST_IP),
        NetIPManager.HikRtspHost => Format(NotAStream, line.Number, line.Key, context.Utils.HIK_STREAM_HOST_IP),
        _ => Format(NotAnAddress, line.Number, line.Key, context.Utils.PERCEPTION_HOST_IP),
    };

    private static Phrase Line(UntakenLine line)
    {
        var key = Excerpt.Printable(line.Key, 24);
        // The last two arms cover the remaining troubles: when MeantKey finds a key the line is
        // said to lack its colon, and otherwise to be no setting at all.
        return line.Trouble switch
        {
            LineTrouble.KeyCase => Format(KeyCase, line.Number, key, NetIPManager.MeantKey(line.Key) ?? ""),
            LineTrouble.UnknownKey => Format(UnknownKey, line.Number, key),
            _ when NetIPManager.MeantKey(line.Key) is not null => Format(NoColonAfterKey, line.Number, key),
            _ => Format(NoSetting, line.Number, key),
        };
    }

    private static Phrase Format(Phrase phrase, params object[] values) =>
        new(string.Format(phrase.Chinese, values), string.Format(phrase.English, values));

    /// <summary>
    /// Takes a cause that is worded differently in each language. Two plain strings after the
    /// phrase bind here rather than to the params overload, so values meant for {0} and {1} must
    /// not both be typed as strings.
    /// </summary>
    private static Phrase Format(Phrase phrase, string chinese, string english) =>
        new(string.Format(phrase.Chinese, chinese), string.Format(phrase.English, english));

    private static Phrase Join(IEnumerable<Phrase> lines) =>
        new(string.Join('\n', lines.Select(line => line.Chinese)), string.Join('\n', lines.Select(line => line.English)));
}
