using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>The functions of GStreamer that the binding uses. A gboolean is an int.</summary>
internal static unsafe partial class Gst
{
    private const string Core = "libgstreamer-1.0.so.0", App = "libgstapp-1.0.so.0", Video = "libgstvideo-1.0.so.0";
    private const string Sdp = "libgstsdp-1.0.so.0", WebRtc = "libgstwebrtc-1.0.so.0";
    private const StringMarshalling Utf8 = StringMarshalling.Utf8;

    [LibraryImport(Core)]
    public static partial int gst_init_check(nint argc, nint argv, out GError* error);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial GObject gst_element_factory_find(string name);

    [LibraryImport(Core)]
    public static partial nint gst_object_ref_sink(nint instance);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial void gst_util_set_object_arg(GObject instance, string name, string value);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial nint gst_parse_launch_full(string description, nint context, int flags, out GError* error);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial nint gst_parse_bin_from_description(string description, int ghostUnlinkedPads, out GError* error);

    [LibraryImport(Core)]
    public static partial int gst_bin_add(GObject bin, GObject element);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial GObject gst_bin_get_by_name(GObject bin, string name);

    [LibraryImport(Core)]
    public static partial int gst_element_set_state(GObject element, int state);

    [LibraryImport(Core)]
    public static partial int gst_element_sync_state_with_parent(GObject element);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial GObject gst_element_get_static_pad(GObject element, string name);

    [LibraryImport(Core)]
    public static partial GObject gst_element_get_bus(GObject element);

    [LibraryImport(Core)]
    public static partial void gst_bus_set_sync_handler(
        GObject bus, delegate* unmanaged<nint, GstMessage*, nint, int> handler, nint data,
        delegate* unmanaged<nint, void> notify);

    [LibraryImport(Core)]
    public static partial void gst_message_parse_error(GstMessage* message, out GError* error, out nint debug);

    [LibraryImport(Core)]
    public static partial uint gst_resource_error_quark();

    [LibraryImport(Core)]
    public static partial int gst_pad_link(GObject source, GObject sink);

    [LibraryImport(Core)]
    public static partial int gst_pad_get_direction(GObject pad);

    [LibraryImport(Core)]
    public static partial Boxed gst_pad_get_current_caps(GObject pad);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial Boxed gst_caps_from_string(string text);

    [LibraryImport(Core)]
    public static partial nint gst_caps_get_structure(nint caps, uint index);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial nint gst_structure_get_string(nint structure, string field);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial GValue* gst_structure_get_value(nint structure, string field);

    [LibraryImport(Core)]
    public static partial nint gst_sample_get_buffer(Boxed sample);

    [LibraryImport(Core)]
    public static partial nint gst_sample_get_caps(Boxed sample);

    [LibraryImport(Core)]
    public static partial GstBuffer* gst_buffer_new_allocate(nint allocator, nuint size, nint parameters);

    [LibraryImport(Core)]
    public static partial Boxed gst_promise_new_with_change_func(
        delegate* unmanaged<nint, nint, void> changed, nint data, delegate* unmanaged<nint, void> notify);

    [LibraryImport(Core)]
    public static partial int gst_promise_wait(Boxed promise);

    [LibraryImport(Core)]
    public static partial nint gst_promise_get_reply(Boxed promise);

    [LibraryImport(Core)]
    public static partial void gst_mini_object_unref(nint instance);

    [LibraryImport(App)]
    public static partial Boxed gst_app_sink_pull_sample(GObject sink);

    [LibraryImport(App)]
    public static partial void gst_app_src_set_caps(GObject source, Boxed caps);

    [LibraryImport(App)]
    public static partial int gst_app_src_push_buffer(GObject source, GstBuffer* buffer);

    [LibraryImport(App)]
    public static partial int gst_app_src_end_of_stream(GObject source);

    [LibraryImport(Video)]
    public static partial int gst_video_info_from_caps(out GstVideoInfo info, nint caps);

    [LibraryImport(Video)]
    public static partial int gst_video_frame_map(out GstVideoFrame frame, in GstVideoInfo info, nint buffer, int access);

    [LibraryImport(Video)]
    public static partial void gst_video_frame_unmap(ref GstVideoFrame frame);

    [LibraryImport(Sdp, StringMarshalling = Utf8)]
    public static partial int gst_sdp_message_new_from_text(string text, out nint message);

    [LibraryImport(Sdp)]
    public static partial nint gst_sdp_message_as_text(nint message);

    [LibraryImport(WebRtc)]
    public static partial nint gst_webrtc_session_description_new(int type, nint message);

    [LibraryImport(WebRtc)]
    public static partial void gst_webrtc_session_description_free(nint description);
}
