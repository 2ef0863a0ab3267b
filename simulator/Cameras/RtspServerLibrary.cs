/*
 * Binds the native calls with which RtspServer builds, secures and runs its server. Setup creates
 * the server, its login and one media factory per channel, and then a GLib main context is
 * iterated on one thread to serve clients. Objects cross as GObject or Boxed wrappers, while
 * sources, contexts and errors are bare pointers that the caller must release itself.
 */
using System.Runtime.InteropServices;
using Pralix.Media;

namespace Pralix.Simulator;

/// <summary>The functions of GStreamer's RTSP server, and of the main loop that it runs on. A gboolean is an int.</summary>
internal static unsafe partial class RtspServerLibrary
{
    /// <summary>
    /// LibraryImport takes each method's own name as the entry point, so renaming a method here
    /// breaks its binding.
    /// </summary>
    private const string Server = "libgstrtspserver-1.0.so.0", GLib = "libglib-2.0.so.0";
    private const StringMarshalling Utf8 = StringMarshalling.Utf8;

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_server_new();

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_server_get_mount_points(GObject server);

    [LibraryImport(Server)]
    public static partial void gst_rtsp_server_set_auth(GObject server, GObject auth);

    /// <summary>
    /// Returns 0 on failure and sets error, which must be 0 beforehand and be freed with
    /// g_error_free afterwards. The source does nothing until it is attached to a context.
    /// </summary>
    [LibraryImport(Server)]
    public static partial nint gst_rtsp_server_create_source(GObject server, nint cancellable, ref nint error);

    /// <summary>
    /// The native side passes arguments that the callback leaves undeclared because it reads none.
    /// Answering 0 removes the client; the returned list holds only clients kept by reference, so
    /// it is empty then.
    /// </summary>
    [LibraryImport(Server)]
    public static partial nint gst_rtsp_server_client_filter(GObject server, delegate* unmanaged<int> filter, nint data);

    [LibraryImport(Server)]
    public static partial nint gst_rtsp_session_pool_filter(GObject pool, delegate* unmanaged<int> filter, nint data);

    [LibraryImport(Server)]
    public static partial uint gst_rtsp_session_pool_cleanup(GObject pool);

    /// <summary>
    /// Takes over the caller's reference to the factory. It is therefore passed as a bare pointer,
    /// and the caller must invalidate its wrapper, or the factory would be released twice.
    /// </summary>
    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial void gst_rtsp_mount_points_add_factory(GObject mounts, string path, nint ownedFactory);

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_media_factory_new();

    [LibraryImport(Server)]
    public static partial void gst_rtsp_media_factory_set_permissions(GObject factory, Boxed permissions);

    [LibraryImport(Server)]
    public static partial void gst_rtsp_media_factory_set_address_pool(GObject factory, GObject pool);

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_media_get_element(GObject media);

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_address_pool_new();

    /// <summary>
    /// Both ends of the address and port ranges are included; a timeToLive of 0 goes with unicast
    /// addresses.
    /// </summary>
    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial int gst_rtsp_address_pool_add_range(
        GObject pool, string firstAddress, string lastAddress, ushort firstPort, ushort lastPort, byte timeToLive);

    [LibraryImport(Server)]
    public static partial GObject gst_rtsp_auth_new();

    [LibraryImport(Server)]
    public static partial void gst_rtsp_auth_set_supported_methods(GObject auth, int methods);

    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial void gst_rtsp_auth_add_basic(GObject auth, string base64Login, Boxed token);

    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial void gst_rtsp_auth_add_digest(GObject auth, string user, string password, Boxed token);

    [LibraryImport(Server)]
    public static partial Boxed gst_rtsp_token_new_empty();

    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial void gst_rtsp_token_set_string(Boxed token, string field, string value);

    [LibraryImport(Server)]
    public static partial Boxed gst_rtsp_permissions_new();

    [LibraryImport(Server, StringMarshalling = Utf8)]
    public static partial void gst_rtsp_permissions_add_permission_for_role(
        Boxed permissions, string role, string permission, int allowed);

    [LibraryImport(GLib)]
    public static partial nint g_main_context_new();

    /// <summary>
    /// With mayBlock 1 it sleeps until a source is ready or g_main_context_wakeup is called, which
    /// may come from another thread.
    /// </summary>
    [LibraryImport(GLib)]
    public static partial int g_main_context_iteration(nint context, int mayBlock);

    [LibraryImport(GLib)]
    public static partial void g_main_context_wakeup(nint context);

    [LibraryImport(GLib)]
    public static partial void g_main_context_unref(nint context);

    [LibraryImport(GLib)]
    public static partial nint g_timeout_source_new_seconds(uint interval);

    /// <summary>
    /// A callback that returns 0 has its source removed, so a repeating timer must return nonzero.
    /// </summary>
    [LibraryImport(GLib)]
    public static partial void g_source_set_callback(nint source, delegate* unmanaged<int> callback, nint data, nint notify);

    [LibraryImport(GLib)]
    public static partial uint g_source_attach(nint source, nint context);

    /// <summary>
    /// Only detaches the source from its context; the reference from its creation still needs
    /// g_source_unref.
    /// </summary>
    [LibraryImport(GLib)]
    public static partial void g_source_destroy(nint source);

    [LibraryImport(GLib)]
    public static partial void g_source_unref(nint source);

    [LibraryImport(GLib)]
    public static partial void g_error_free(nint error);
}
