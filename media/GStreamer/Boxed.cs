using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>One reference to a small GStreamer value: caps, a sample, a promise.</summary>
public sealed class Boxed() : SafeHandle(0, ownsHandle: true)
{
    public override bool IsInvalid => handle == 0;

    internal nint Pointer => handle;

    /// <summary>A text field of the caps' first structure.</summary>
    internal static string? CapsField(nint caps, string name) =>
        Marshal.PtrToStringUTF8(Gst.gst_structure_get_string(Gst.gst_caps_get_structure(caps, 0), name));

    protected override bool ReleaseHandle()
    {
        Gst.gst_mini_object_unref(handle);
        return true;
    }
}
