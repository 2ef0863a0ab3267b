/*
 * Gives media tests a simulated robot with cameras, a temporary folder, a log and the devices from
 * which players are made. The constructor builds what needs no waiting; InitializeAsync then
 * starts the simulator, before which Robot and Cameras cannot be used. Work posted to the UI
 * thread runs when the test drains it, which Until does while it waits.
 */
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Media;
using Pralix.Simulator;

namespace Pralix.Tests.Media;

/// <summary>The players against the simulator's cameras. The test stands in for the UI thread whenever it waits.</summary>
public abstract class MediaRig : IAsyncLifetime
{
    protected static readonly Rgb Orange = new(230, 120, 30), Teal = new(20, 160, 150), Violet = new(130, 50, 200);

    /// <summary>Neither its rows nor their halves are a multiple of four bytes, so both get padded.</summary>
    protected static readonly ScreenSize Padded = new(322, 182);

    private RobotSimulator simulator = null!;

    protected MediaRig()
    {
        Ui = new(Log.Log);
        Settings = new() { DataFolder = Folder["data"], DownloadFolder = Folder["downloads"] };
        // Twice the tests' own waiting limit, so a slow machine fails a wait before the devices
        // give up on a peer.
        Devices = new(Settings, Ui, TimeProvider.System, Log.Log) { Patience = 2 * Wait.Limit };
    }

    protected TestLog Log { get; } = new(LogLevel.Trace);

    protected TempFolder Folder { get; } = new();

    protected UiThread Ui { get; }

    protected AppSettings Settings { get; }

    /// <summary>
    /// Can be set, so that a test may choose another Patience; it must do so before making a
    /// player.
    /// </summary>
    protected MediaDevices Devices { get; set; }

    protected RobotModel Robot => simulator.Robot;

    protected RobotCameras Cameras => simulator.Cameras;

    public async Task InitializeAsync()
    {
        simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()) { Cameras = true, Log = Log.Log });
        Cameras.Colour.Size = Cameras.Infrared.Size = Cameras.FirstPerson.Size = Padded;
        (Cameras.Colour.Colour, Cameras.Infrared.Colour, Cameras.FirstPerson.Colour) = (Orange, Violet, Teal);
    }

    public async Task DisposeAsync()
    {
        // Players go first, as they may still use the simulator, the folder and the log. A test
        // may have disposed the devices already.
        await Devices.DisposeAsync();
        await simulator.DisposeAsync();
        Folder.Dispose();
        Log.Dispose();
    }

    /// <summary>
    /// Allows for lossy coding, per channel and inclusive: 224 is near 230, 223 is not.
    /// </summary>
    protected static bool IsNear(Rgb a, Rgb b, int within = 6) =>
        Math.Abs(a.R - b.R) <= within && Math.Abs(a.G - b.G) <= within && Math.Abs(a.B - b.B) <= within;

    /// <summary>Looks down the edges too, where wrong padding shows; leniently, since the codecs ring there.</summary>
    protected static bool Shows(VideoFeed feed, Rgb colour, ScreenSize size) =>
        feed.Newest().Frame is { } frame && (frame.Width, frame.Height) == (size.Width, size.Height)
        && IsNear(frame.PixelAt(size.Width / 2, size.Height / 2), colour)
        && Enumerable.Range(0, size.Height)
            .All(y => new[] { 0, size.Width - 1 }.All(x => IsNear(frame.PixelAt(x, y), colour, 24)));

    protected Task Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Wait.Until(condition, Ui.Drain, what);

    /// <returns>The clip's pictures, and why it failed or null.</returns>
    protected async Task<(VideoFeed Feed, string? Failure)> PlayClipAsync(string path)
    {
        // Devices of its own let a clip play after a test has disposed the shared ones.
        await using var devices = new MediaDevices(Settings, Ui, TimeProvider.System, Log.Log);
        using var clip = devices.CreateClipPlayer(path);
        var outcomes = new List<string?>();
        clip.Ended += () => outcomes.Add(null);
        clip.Failed += outcomes.Add;
        clip.Play();
        await Until(() => outcomes.Count > 0);
        return (clip.Feed, Assert.Single(outcomes));
    }
}
