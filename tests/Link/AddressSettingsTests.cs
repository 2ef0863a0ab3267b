using System.Runtime.Versioning;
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
    [InlineData("\r\n no colon\r\n  HikRtspHost :  cam \r\n", "cam")]
    [InlineData("HikRtspHost: rtsp://cam : 554/a", "rtsp://cam:554/a")]
    [InlineData("HikRtspHost: first\nHikRtspHost: last", "last")]
    [InlineData("HikRtspHost: first\nHikRtspHost:", "")]
    [InlineData("hikrtsphost: cam", "")]
    public void The_file_is_read_leniently(string text, string value)
    {
        Stored = text;
        Assert.Equal(value, addresses.GetHikRtspHost());
    }

    [Theory]
    [InlineData("Other: 1", "Other: 1\nHikHost: new\n")]
    [InlineData("HikHost: a\nnote\nHikHost: b\nOther: 1\n", "HikHost: a\nnote\nHikHost: new\nOther: 1\n")]
    [InlineData("HikHost: a\n HikHost : b\n", "HikHost: a\n HikHost : b\nHikHost: new\n")]
    public void A_save_wins_and_keeps_the_other_lines(string before, string after)
    {
        Stored = before;
        Assert.True(addresses.OnHikHostEndEdit("new"));
        Assert.Equal((after, "new"), (Stored, addresses.GetHikHost()));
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
        Assert.Throws<ArgumentException>(() => utils.UpdateConfigValue("netip.txt", "HikHost", "a\rb"));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData("MotionHost: robot one!", "MotionHost")]
    [InlineData("MotionHost: 127.0.91.999", "MotionHost")]
    [InlineData("PerceptionHost: 300.1.1.1", "PerceptionHost")]
    [InlineData("Jetson: 10.0.0", "Jetson")]
    [InlineData("HikPass: s3cret", "HikPass")]
    public void A_value_not_of_its_keys_kind_is_told_by_its_line_and_neither_used_nor_rewritten(string line, string key)
    {
        Stored = $"HikHost: cam\n\nMotionHost: 10.0.0.1\n{line}\n";

        var used = new Dictionary<string, Func<string>>
        {
            ["MotionHost"] = addresses.GetMotionHost,
            ["PerceptionHost"] = addresses.GetPerceptionHost,
            ["Jetson"] = addresses.GetJetsonIp,
            ["HikPass"] = addresses.GetHikPass,
        };

        Assert.Equal("", used[key]());
        Assert.Equal([new RefusedLine(4, key)], addresses.RefusedLines);
        Assert.Equal(line[(key.Length + 2)..], addresses.GetConfigValue(key));
        Assert.Equal("cam", addresses.GetHikHost());
        Assert.Equal($"HikHost: cam\n\nMotionHost: 10.0.0.1\n{line}\n", Stored);
        Assert.False(log.Has("s3cret"));
    }

    [Theory]
    [InlineData(Utils.LargestConfigFile, "10.0.0.1", false)]
    [InlineData(Utils.LargestConfigFile + 1, "", true)]
    [InlineData(1 << 20, "", true)]
    public void A_file_larger_than_64_KB_is_not_read(int size, string motionHost, bool tooLarge)
    {
        var line = "MotionHost: 10.0.0.1\nHikHost: ";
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
        Stored = "HikHost: old\n";
        Directory.CreateDirectory(folder["netip.txt" + AtomicFile.PartialSuffix]);
        log.Expect("HikHost was not saved");

        Assert.False(addresses.OnHikHostEndEdit("new"));
        Assert.Equal("old", addresses.GetHikHost());
    }

    [Fact]
    public void Leading_zeros_are_decimal()
    {
        Assert.True(addresses.OnMotionHostEndEdit("010.000.019.008"));
        Assert.Equal(("10.0.19.8", "10.0.10.1"), (addresses.GetMotionHost(), utils.MC_HOST_IP));
    }

    [Theory]
    [InlineData("cam", "cam")]
    [InlineData("rtsp://admin:s3cret@cam:554/a", "rtsp://cam:554/a")]
    [InlineData("rtsp://admin:p@/s3cret://x@cam:554/a", "rtsp://cam:554/a")]
    [InlineData("admin:s3cret@cam", "(not a URL)")]
    [InlineData("admin:s3cret", "(not a URL)")]
    [InlineData("rtsp://admin:s3cret", "(not a URL)")]
    public void The_camera_login_is_never_logged(string value, string logged)
    {
        Assert.True(addresses.OnHikRtspHostEndEdit(value) && addresses.OnHikPassEndEdit("admin:s3cret"));
        Assert.Equal((value, "admin:s3cret"), (addresses.GetHikRtspHost(), addresses.GetHikPass()));
        Assert.True(log.Has($"HikRtspHost: {logged}"));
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
