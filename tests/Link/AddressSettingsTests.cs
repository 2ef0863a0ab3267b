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
        Assert.Throws<ArgumentException>(() => utils.UpdateConfigValue("netip.txt", "HikHost", "a\rb"));
        Assert.Empty(Directory.GetFiles(folder.Path));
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
