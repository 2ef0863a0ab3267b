/*
 * Reads the current frame's planes from the plugin and decides when the stream counts as dead.
 * Luma is the sign of life: a non-empty Y plane clears noFrameCounter and marks the stream active,
 * while an error on reading it, or an empty plane seen by CheckStreamStatus, raises the counter.
 * At ten the stream is given up and TriggerStreamReconnect starts it over.
 */
using Pralix.Host;

namespace Pralix.Screen;

// The current frame's planes, and the count of frames that did not come.
public sealed partial class OwtAndroidClientP2P
{
    private const int MAX_NO_FRAME_COUNT = 10;

    private static readonly TimeSpan FRAME_CHECK_INTERVAL = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// When CheckStreamStatus last looked, not when a frame last came.
    /// </summary>
    private TimeSpan lastFrameTime;
    private int noFrameCounter;

    public byte[]? getRemoteFrameY()
    {
        try
        {
            return FetchY();
        }
        catch (Exception e)
        {
            CountFailure($"{TAG}Error getting remote frame Y: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Unlike with the Y plane, an error here reaches the caller and is not counted.
    /// </summary>
    public byte[]? getRemoteFrameU() => Traced(nameof(getRemoteFrameU)).GetRemoteFrameU();

    public byte[]? getRemoteFrameV() => Traced(nameof(getRemoteFrameV)).GetRemoteFrameV();

    public byte[]? getRemoteFrameUV() => Traced(nameof(getRemoteFrameUV)).GetRemoteFrameUV();

    /// <summary>A watchdog for a user that calls it in every frame: reconnects after five seconds without a picture.</summary>
    public void CheckStreamStatus()
    {
        // Limits the look to one per half second however often this is called; ten empty looks
        // make the five seconds.
        if (plugin is null || clock.Now - lastFrameTime < FRAME_CHECK_INTERVAL)
            return;
        lastFrameTime = clock.Now;
        try
        {
            if (FetchY() is { Length: > 0 })
                return;
            log.Warning($"{TAG}No valid frame detected, count: {++noFrameCounter}");
            if (noFrameCounter < MAX_NO_FRAME_COUNT)
                return;
            log.Error($"{TAG}Stream appears to be inactive after {MAX_NO_FRAME_COUNT} attempts");
            GiveUpStream();
        }
        catch (Exception e)
        {
            CountFailure($"{TAG}Error checking frame: {e.Message}");
        }
    }

    private IP2PVideoPlugin Traced(string call)
    {
        log.Trace(call);
        return Plugin;
    }

    private byte[]? FetchY()
    {
        var plane = Plugin.GetRemoteFrameY();
        if (plane is { Length: > 0 })
            (noFrameCounter, IsStreamActive) = (0, true);
        return plane;
    }

    private void CountFailure(string line)
    {
        log.Error(line);
        if (++noFrameCounter >= MAX_NO_FRAME_COUNT)
            GiveUpStream();
    }

    private void GiveUpStream()
    {
        IsStreamActive = false;
        TriggerStreamReconnect();
    }
}
