using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>The functions of GLib, GObject and the C library that the binding uses. A gboolean is an int.</summary>
internal static unsafe partial class GLib
{
    private const string Core = "libglib-2.0.so.0", Objects = "libgobject-2.0.so.0";
    private const StringMarshalling Utf8 = StringMarshalling.Utf8;

    /// <summary>Reads a text that the caller must free, and frees it.</summary>
    public static string TakeText(nint text)
    {
        var copy = Marshal.PtrToStringUTF8(text) ?? "";
        g_free(text);
        return copy;
    }

    /// <summary>Reads an error's message and frees the error.</summary>
    public static string TakeMessage(GError* error)
    {
        var message = error->Text;
        g_error_free(error);
        return message;
    }

    [LibraryImport("libc.so.6")]
    public static partial int malloc_trim(nuint keep);

    [LibraryImport(Core)]
    public static partial void g_free(nint memory);

    [LibraryImport(Core)]
    public static partial void g_error_free(GError* error);

    [LibraryImport(Core, StringMarshalling = Utf8)]
    public static partial int g_setenv(string name, string value, int overwrite);

    [LibraryImport(Objects)]
    public static partial void g_object_unref(nint instance);

    [LibraryImport(Objects, StringMarshalling = Utf8)]
    public static partial void g_object_set_property(GObject instance, string name, in GValue value);

    [LibraryImport(Objects, StringMarshalling = Utf8)]
    public static partial void g_object_get_property(GObject instance, string name, ref GValue value);

    [LibraryImport(Objects)]
    public static partial nuint g_type_fundamental(nuint type);

    [LibraryImport(Objects)]
    public static partial void g_value_init(ref GValue value, nuint type);

    [LibraryImport(Objects)]
    public static partial void g_value_init_from_instance(ref GValue value, GObject instance);

    [LibraryImport(Objects)]
    public static partial void g_value_unset(ref GValue value);

    [LibraryImport(Objects, StringMarshalling = Utf8)]
    public static partial void g_value_set_string(ref GValue value, string? text);

    [LibraryImport(Objects)]
    public static partial void g_value_set_boxed(ref GValue value, nint boxed);

    [LibraryImport(Objects)]
    public static partial GObject g_value_dup_object(in GValue value);

    [LibraryImport(Objects, StringMarshalling = Utf8)]
    public static partial uint g_signal_lookup(string name, nuint type);

    [LibraryImport(Objects)]
    public static partial void g_signal_query(uint signal, out GSignalQuery query);

    [LibraryImport(Objects)]
    public static partial void g_signal_emitv(GValue* arguments, uint signal, uint detail, GValue* result);

    [LibraryImport(Objects, StringMarshalling = Utf8)]
    public static partial nuint g_signal_connect_closure(GObject instance, string signal, GClosure* closure, int after);

    [LibraryImport(Objects)]
    public static partial GClosure* g_closure_new_simple(uint size, nint data);

    [LibraryImport(Objects)]
    public static partial void g_closure_set_marshal(
        GClosure* closure, delegate* unmanaged<GClosure*, GValue*, uint, GValue*, nint, nint, void> marshal);

    [LibraryImport(Objects)]
    public static partial void g_closure_add_finalize_notifier(
        GClosure* closure, nint data, delegate* unmanaged<nint, void> notify);
}
