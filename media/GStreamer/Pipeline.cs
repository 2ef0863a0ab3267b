using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>A GStreamer pipeline. Making and starting one takes a while, so neither is done on the UI thread.</summary>
public sealed class Pipeline : IAsyncDisposable
{
    private const int Stopped = 1, Playing = 4, FatalErrors = 1, DropMessage = 0, NoSpaceLeft = 14, NotAuthorized = 15;

    private static readonly Lazy<uint> ResourceErrors = new(Gst.gst_resource_error_quark);

    private readonly GObject bin;
    private readonly ConcurrentQueue<GObject> elements = [];
    private readonly Outcome outcome = new();

    /// <param name="description">Never holds outside text; URLs and paths are set as properties.</param>
    public unsafe Pipeline(string description)
    {
        GStreamerRuntime.Require();
        bin = Parsed(Gst.gst_parse_launch_full($"pipeline.( {description} )", 0, FatalErrors, out var error), error);
        using var bus = Gst.gst_element_get_bus(bin);
        Gst.gst_bus_set_sync_handler(bus, &OnMessage, NativeCallback.Keep(outcome), &NativeCallback.Release);
    }

    /// <summary>Completes with null at the end of the stream, or with the first error.</summary>
    public Task<string?> Ended => outcome.Ended.Task;

    /// <summary>Whether the error that ended it was a disk that is full.</summary>
    public bool RanOutOfRoom => outcome.DiskFull;

    /// <summary>The named element, which lives as long as the pipeline.</summary>
    public GObject this[string name] => Keep(bin.Child(name));

    public void Play()
    {
        if (Gst.gst_element_set_state(bin, Playing) == 0)
            outcome.Ended.TrySetResult("The pipeline did not start.");
    }

    /// <summary>Plays to the end of the stream; an error is thrown.</summary>
    /// <exception cref="LoginRefusedException">A server turned the login down (RTSP's 401 or 403).</exception>
    /// <exception cref="MediaException">Any other error.</exception>
    public async Task PlayToEndAsync(CancellationToken stop)
    {
        Play();
        if (await Ended.WaitAsync(stop) is not { } error)
            return;
        if (outcome.LoginRefused)
            throw new LoginRefusedException(error);
        throw new MediaException(error);
    }

    /// <summary>Handles a signal of one of the elements. A handler that throws ends the pipeline.</summary>
    public void On(GObject element, string signal, Action<Signal> handler) =>
        element.Connect(signal, handler, e => outcome.Ended.TrySetResult(e.Message));

    /// <summary>Continues a pad that has appeared while playing with a chain of elements.</summary>
    /// <param name="prepare">Gets the chain before anything flows through it.</param>
    public unsafe void Attach(GObject pad, string description, Action<GObject>? prepare = null)
    {
        var chain = Keep(Parsed(Gst.gst_parse_bin_from_description(description, 1, out var error), error));
        prepare?.Invoke(chain);
        Gst.gst_bin_add(bin, chain);
        Gst.gst_element_sync_state_with_parent(chain);
        using var entry = Gst.gst_element_get_static_pad(chain, "sink");
        if (Gst.gst_pad_link(pad, entry) != 0)
            throw new MediaException("The stream does not fit its decoder.");
    }

    /// <summary>Makes a reference live as long as the pipeline.</summary>
    public GObject Keep(GObject element)
    {
        elements.Enqueue(element);
        return element;
    }

    /// <summary>Stopping waits for the pipeline's threads and its peer, so it gets a thread of its own.</summary>
    public ValueTask DisposeAsync() =>
        new(Task.Factory.StartNew(Stop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    private void Stop()
    {
        Gst.gst_element_set_state(bin, Stopped);
        while (elements.TryDequeue(out var element))
            element.Dispose();
        bin.Dispose();
        // Each pipeline's threads leave freed pictures in a heap of their own, which would add up over many reconnects.
        GLib.malloc_trim(0);
    }

    private static unsafe GObject Parsed(nint element, GError* error)
    {
        var parsed = element == 0 ? new GObject() : new GObject(element);
        if (error is null)
            return parsed;
        parsed.Dispose();
        throw GStreamerRuntime.Incomplete($"GStreamer: {GLib.TakeMessage(error)}");
    }

    [UnmanagedCallersOnly]
    private static unsafe int OnMessage(nint bus, GstMessage* message, nint data)
    {
        var outcome = NativeCallback.Target<Outcome>(data);
        if (message->Type == GstMessage.EndOfStream)
            outcome.Ended.TrySetResult(null);
        else if (message->Type == GstMessage.Error && !outcome.Ended.Task.IsCompleted)
        {
            Gst.gst_message_parse_error(message, out var error, out var debug);
            // A 401 has an error code of its own; a 403 is told only in the details, which end in "Forbidden (403)".
            var status = GLib.TakeText(debug).Split('\n')[^1];
            outcome.LoginRefused = (error->Domain == ResourceErrors.Value && error->Code == NotAuthorized)
                || status.EndsWith("(403)", StringComparison.Ordinal);
            outcome.DiskFull = error->Domain == ResourceErrors.Value && error->Code == NoSpaceLeft;
            var text = GLib.TakeMessage(error);
            outcome.Ended.TrySetResult(outcome.LoginRefused && status != "" ? status : text);
        }
        Gst.gst_mini_object_unref((nint)message);
        return DropMessage;
    }

    /// <summary>What the bus has told, from any of the pipeline's threads.</summary>
    private sealed class Outcome
    {
        public readonly TaskCompletionSource<string?> Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public volatile bool LoginRefused, DiskFull;
    }
}
