namespace Pralix.Media;

/// <summary>Video could not be set up or broke off; the message is one line for the log.</summary>
public sealed class MediaException(string message) : Exception(message);

/// <summary>A camera or a signalling server answered the login and turned it down.</summary>
internal sealed class LoginRefusedException(string message) : Exception(message);

/// <summary>No connection to the signalling server was made, for a cause that the operator can be told to mend.</summary>
/// <param name="file">The remembered certificate that a certificate's cause concerns, or empty.</param>
/// <param name="why">Why that file cannot be written, where that is the cause.</param>
internal sealed class ConnectFailedException(string message, SignallingFailure cause, string file = "", Phrase? why = null)
    : Exception(message)
{
    public SignallingFailure Cause => cause;

    public string File => file;

    public Phrase? Why => why;
}

public static class GStreamerRuntime
{
    private const string Advice = "./run installs the packages needed.";

    private static readonly Lazy<string?> StartFailure = new(Start);

    /// <summary>Starts GStreamer and makes sure that it has the elements. The first call on a machine can take seconds.</summary>
    public static void Require(params string[] elements)
    {
        if (StartFailure.Value is { } failure)
            throw Incomplete(failure);
        if (elements.Where(IsMissing).ToList() is [_, ..] missing)
            throw Incomplete($"GStreamer lacks {string.Join(", ", missing)}");
    }

    /// <summary>A failure of the installation, which no camera is to blame for.</summary>
    internal static MediaException Incomplete(string reason) => new($"{reason}; {Advice}");

    internal static bool IsIncomplete(string failure) => failure.EndsWith(Advice, StringComparison.Ordinal);

    private static bool IsMissing(string element)
    {
        using var factory = Gst.gst_element_factory_find(element);
        return factory.IsInvalid;
    }

    private static unsafe string? Start()
    {
        try
        {
            // The cameras are on the robot's own network, which a desktop's proxy cannot reach.
            GLib.g_setenv("GIO_USE_PROXY_RESOLVER", "dummy", overwrite: 1);
            return Gst.gst_init_check(0, 0, out var error) != 0 ? null : $"GStreamer did not start: {GLib.TakeMessage(error)}";
        }
        catch (DllNotFoundException)
        {
            return "GStreamer is not installed";
        }
    }
}
