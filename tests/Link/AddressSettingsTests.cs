using System.Runtime.Versioning;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class AddressSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestLog log = new();
    private readonly Utils utils;
    private readonly NetIPManager addresses;

    public AddressSettingsTests()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 4, 15, 6, 7, TimeSpan.Zero));
        utils = new Utils(new AppSettings { DataFolder = folder.Path, DefaultMotionHost = "10.0.010.1" }, log.Log, time);
        addresses = new NetIPManager(utils, log.Log);
    }

    private string Stored
    {
        get => File.ReadAllText(folder["netip.txt"]);
        set => File.WriteAllText(folder["netip.txt"], value);
    }

    public void Dispose()
    {
        folder.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData("\r\n no colon\r\n  HikRtspHost :  10.0.0.5 \r\n", "10.0.0.5")]
    [InlineData("HikRtspHost: rtsp://cam : 554/a", "rtsp://cam:554/a")]
    [InlineData("HikRtspHost: 10.0.0.1\nHikRtspHost: 10.0.0.2", "10.0.0.2")]
    [InlineData("HikRtspHost: 10.0.0.1\nHikRtspHost:", "")]
    [InlineData("hikrtsphost: 10.0.0.5", "")]
    [InlineData("\uFEFFHikRtspHost: 10.0.0.5", "10.0.0.5")]
    public void The_file_is_read_leniently(string text, string value)
    {
        Stored = text;
        Assert.Equal(value, addresses.GetHikRtspHost());
    }

    [Theory]
    [InlineData("Other: 1", "Other: 1\nHikHost: 10.0.0.9\n")]
    [InlineData("HikHost: 10.0.0.1\nnote\nHikHost: 10.0.0.2\nOther: 1\n", "HikHost: 10.0.0.1\nnote\nHikHost: 10.0.0.9\nOther: 1\n")]
    [InlineData("HikHost: 10.0.0.1\n HikHost : 10.0.0.2\n", "HikHost: 10.0.0.1\n HikHost : 10.0.0.2\nHikHost: 10.0.0.9\n")]
    public void A_save_wins_and_keeps_the_other_lines(string before, string after)
    {
        Stored = before;
        Assert.True(addresses.OnHikHostEndEdit("10.0.0.9"));
        Assert.Equal((after, "10.0.0.9"), (Stored, addresses.GetHikHost()));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_first_save_creates_a_file_for_its_owner_alone()
    {
        Assert.Equal("", addresses.GetHikPass());
        Assert.True(addresses.OnHikPassEndEdit("admin:pw"));
        Assert.Equal("HikPass: admin:pw\n", Stored);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder["netip.txt"]));
    }

    [Fact]
    public void Bad_values_are_refused()
    {
        string[] bad = ["", "10.0.0.256", "10.0.0", "10.0.0.1.2", " 10.0.0.1", "10.0.0.1\n", "robot"];
        Assert.All(bad, value => Assert.False(
            addresses.OnMotionHostEndEdit(value)
            || addresses.OnPerceptionHostEndEdit(value)
            || addresses.OnJetsonEndEdit(value)));
        Assert.False(addresses.OnHikPassEndEdit("pw\nMotionHost: 10.6.6.6"));
        Assert.False(addresses.OnHikPassEndEdit("s3cret") || addresses.OnHikPassEndEdit(":s3cret"));
        string[] noHosts = ["robot one!", "127.0.83.300", "cam", "http://127.0.0.1/ch1", "rtsp://"];
        Assert.All(noHosts, value => Assert.False(addresses.OnHikHostEndEdit(value) || addresses.OnHikRtspHostEndEdit(value)));
        Assert.Throws<ArgumentException>(() => utils.UpdateConfigValue("netip.txt", "HikHost", "a\rb"));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData("MotionHost: robot one!", "MotionHost")]
    [InlineData("MotionHost: 127.0.91.999", "MotionHost")]
    [InlineData("PerceptionHost: 300.1.1.1", "PerceptionHost")]
    [InlineData("Jetson: 10.0.0", "Jetson")]
    [InlineData("HikPass: s3cret", "HikPass")]
    [InlineData("HikHost: robot one!", "HikHost")]
    [InlineData("HikRtspHost: 127.0.83.300", "HikRtspHost")]
    [InlineData("HikRtspHost: admin:s3cret@cam", "HikRtspHost")]
    [InlineData("HikRtspHost: http://admin:s3cret@cam/ch1", "HikRtspHost")]
    public void A_value_not_of_its_keys_kind_is_told_by_its_line_and_neither_used_nor_rewritten(string line, string key)
    {
        var other = key == "HikHost" ? "Jetson" : "HikHost";
        Stored = $"{other}: 10.0.0.5\n\nMotionHost: 10.0.0.1\n{line}\n";

        var used = new Dictionary<string, Func<string>>
        {
            ["MotionHost"] = addresses.GetMotionHost,
            ["PerceptionHost"] = addresses.GetPerceptionHost,
            ["Jetson"] = addresses.GetJetsonIp,
            ["HikHost"] = addresses.GetHikHost,
            ["HikRtspHost"] = addresses.GetHikRtspHost,
            ["HikPass"] = addresses.GetHikPass,
        };

        Assert.Equal("", used[key]());
        Assert.Equal([new RefusedLine(4, key)], addresses.RefusedLines);
        Assert.Equal(line[(key.Length + 2)..], addresses.GetConfigValue(key));
        Assert.Equal("10.0.0.5", used[other]());
        Assert.Equal($"{other}: 10.0.0.5\n\nMotionHost: 10.0.0.1\n{line}\n", Stored);
        Assert.True(log.Has($"netip.txt line 4: {key}"));
        Assert.False(log.Has("s3cret"));
    }

    [Theory]
    [InlineData(Utils.LargestConfigFile, "10.0.0.1", false)]
    [InlineData(Utils.LargestConfigFile + 1, "", true)]
    [InlineData(1 << 20, "", true)]
    public void A_file_larger_than_64_KB_is_not_read(int size, string motionHost, bool tooLarge)
    {
        var line = "MotionHost: 10.0.0.1\nHikPass: admin:";
        Stored = line + new string('x', size - line.Length - 1) + "\n";

        Assert.Equal(size, new FileInfo(folder["netip.txt"]).Length);
        Assert.Equal((motionHost, tooLarge), (addresses.GetMotionHost(), addresses.IsTooLarge));
        Assert.Empty(addresses.RefusedLines);
        if (!tooLarge)
            return;
        Assert.True(addresses.OnPerceptionHostEndEdit("10.0.0.2"));
        Assert.Equal(("PerceptionHost: 10.0.0.2\n", false), (Stored, addresses.IsTooLarge));
    }

    [Fact]
    public void Lines_that_hold_no_setting_are_named_by_their_first_word_and_binary_keys_never_reach_the_log()
    {
        Stored = "MotionHost 10.0.0.2\n\nno colon here\nmotionhost: 10.0.0.3\nOther: 1\n\u0001\u001b[2J: x\nMotionHost: 10.0.0.1\n";

        Assert.Equal("10.0.0.1", addresses.GetMotionHost());
        Assert.Empty(addresses.RefusedLines);
        Assert.Equal(
            [
                new UntakenLine(1, "MotionHost", LineTrouble.NoColon),
                new UntakenLine(3, "no", LineTrouble.NoColon),
                new UntakenLine(4, "motionhost", LineTrouble.KeyCase),
                new UntakenLine(5, "Other", LineTrouble.UnknownKey),
                new UntakenLine(6, "\u0001\u001b[2J", LineTrouble.UnknownKey),
            ],
            addresses.UntakenLines);
        Assert.True(log.Has("netip.txt line 4: motionhost is no key (keys are case-sensitive: MotionHost)"));
        Assert.True(log.Has("netip.txt line 6: \\u0001\\u001B[2J is no key"));
        Assert.DoesNotContain(log.Lines, line => line.Any(char.IsControl));
    }

    [Theory]
    [InlineData(true, "10.0.0.1", null)]
    [InlineData(false, "", "it is no UTF-8 text (perhaps UTF-16 saved without a byte order mark)")]
    public void A_file_saved_as_UTF_16_is_read_by_its_byte_order_mark(bool marked, string motionHost, string? unreadable)
    {
        var text = Encoding.Unicode.GetBytes("MotionHost: 10.0.0.1\r\nHikHost: 10.0.0.2\r\n");
        File.WriteAllBytes(folder["netip.txt"], marked ? [.. Encoding.Unicode.Preamble, .. text] : text);

        Assert.Equal((motionHost, unreadable), (addresses.GetMotionHost(), addresses.Unreadable?.English));
        Assert.Empty(addresses.UntakenLines);
    }

    /// <summary>Nothing holds the caller, the defaults stand in, and a save writes a file in its place where it can.</summary>
    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file", true)]
    [InlineData("dangling link", "it is a link to a file that does not exist", true)]
    [InlineData("link to a device", "it is a device, not a file", true)]
    [InlineData("folder", "it is a folder, not a file", false)]
    public async Task A_file_that_cannot_be_read_gives_the_defaults_and_says_why(string kind, string why, bool saves)
    {
        SpecialFiles.Make(kind, folder["netip.txt"]);

        var read = await Task.Run(addresses.GetMotionHost).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("", why), (read, addresses.Unreadable?.English));
        Assert.True(log.Has($"netip.txt cannot be read: {why}; the defaults stand in"));

        if (!saves)
            log.Expect("MotionHost was not saved");
        var saved = await Task.Run(() => addresses.OnMotionHostEndEdit("10.0.0.4")).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(saves, saved);
        Assert.Equal(saves ? "10.0.0.4" : "", addresses.GetMotionHost());
        Assert.Equal(saves ? null : $"{folder["netip.txt"]} is a folder", addresses.SaveFailure?.English);
        if (saves)
            Assert.Equal(("MotionHost: 10.0.0.4\n", false), (Stored, File.Exists("/dev/zero.gone")));
    }

    [Fact]
    public void A_file_that_another_program_holds_gives_the_defaults_while_it_is_held()
    {
        Stored = "MotionHost: 10.0.0.1\n";
        using (File.Open(folder["netip.txt"], FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(("", "another program holds it open"), (addresses.GetMotionHost(), addresses.Unreadable?.English));
        File.SetLastWriteTimeUtc(folder["netip.txt"], DateTime.UtcNow.AddSeconds(-10));
        Assert.Equal(("10.0.0.1", null), (addresses.GetMotionHost(), addresses.Unreadable));
    }

    [Fact]
    public void The_file_is_read_again_only_when_it_changes()
    {
        var past = DateTime.UtcNow.AddHours(-1);
        Stored = "MotionHost: 10.0.0.1\n";
        File.SetLastWriteTimeUtc(folder["netip.txt"], past);
        Assert.Equal("10.0.0.1", addresses.GetMotionHost());

        // The same size and time: taken for the file already read.
        Stored = "MotionHost: 10.0.0.2\n";
        File.SetLastWriteTimeUtc(folder["netip.txt"], past);
        Assert.Equal("10.0.0.1", addresses.GetMotionHost());

        File.SetLastWriteTimeUtc(folder["netip.txt"], past.AddSeconds(1));
        Assert.Equal("10.0.0.2", addresses.GetMotionHost());
        // Just written, so another change within the file system's time grain would go unseen by the time.
        Stored = "MotionHost: 10.0.0.3\n";
        Assert.Equal("10.0.0.3", addresses.GetMotionHost());
        Stored = "MotionHost: 10.0.0.4\n";
        Assert.Equal("10.0.0.4", addresses.GetMotionHost());
    }

    [Fact]
    public void A_save_that_fails_says_so_and_leaves_the_file()
    {
        Stored = "HikHost: 10.0.0.1\n";
        var partial = folder["netip.txt" + AtomicFile.PartialSuffix];
        Directory.CreateDirectory(partial);
        log.Expect("HikHost was not saved");

        Assert.False(addresses.OnHikHostEndEdit("10.0.0.2"));
        Assert.Equal(($"{partial} is a folder", "10.0.0.1"), (addresses.SaveFailure?.English, addresses.GetHikHost()));
        Assert.False(addresses.OnHikHostEndEdit("robot"));
        Assert.Null(addresses.SaveFailure);
    }

    [Fact]
    public void Leading_zeros_are_decimal()
    {
        Assert.True(addresses.OnMotionHostEndEdit("010.000.019.008"));
        Assert.Equal(("10.0.19.8", "10.0.10.1"), (addresses.GetMotionHost(), utils.MC_HOST_IP));
    }

    [Theory]
    [InlineData("10.0.0.7", true, "10.0.0.7")]
    [InlineData("rtsp://admin:s3cret@cam:554/a", true, "rtsp://cam:554/a")]
    [InlineData("rtsp://admin:p@/s3cret://x@cam:554/a", false, "rtsp://cam:554/a")]
    [InlineData("admin:s3cret@cam", false, "(not a URL)")]
    [InlineData("admin:s3cret", false, "(not a URL)")]
    [InlineData("rtsp://admin:s3cret", false, "(not a URL)")]
    public void The_camera_login_is_never_logged(string value, bool saved, string logged)
    {
        Assert.Equal(saved, addresses.OnHikRtspHostEndEdit(value));
        Assert.True(addresses.OnHikPassEndEdit("admin:s3cret"));
        Assert.Equal((saved ? value : "", "admin:s3cret"), (addresses.GetHikRtspHost(), addresses.GetHikPass()));
        Assert.True(log.Has($"HikRtspHost input ended: {logged}"));
        Assert.False(log.Has("s3cret") || log.Has("admin"));
    }

    [Fact]
    public void The_hourly_log_is_appended_to()
    {
        utils.WriteLog("one");
        utils.WriteLog("two");
        Assert.Equal("2026/03/04/15:06:07    one\n2026/03/04/15:06:07    two\n", utils.ReadFile("2026_03_04_15_android_log.txt"));
    }
}
