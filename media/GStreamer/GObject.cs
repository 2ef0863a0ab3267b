using System.Globalization;
using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>One reference to an element, a pad or any other GObject, with its properties and signals.</summary>
public sealed unsafe class GObject() : SafeHandle(0, ownsHandle: true)
{
    private const nuint StringType = 16 << 2, BoxedType = 18 << 2, ObjectType = 20 << 2, StaticScopeFlag = 1;

    /// <summary>Takes over a newly made element, whose reference is still floating.</summary>
    internal GObject(nint floating) : this() => SetHandle(Gst.gst_object_ref_sink(floating));

    public override bool IsInvalid => handle == 0;

    /// <summary>Sets a text property to exactly this text; null unsets it.</summary>
    public void SetText(string property, string? text)
    {
        var value = ValueOf(StringType, text);
        GLib.g_object_set_property(this, property, value);
        GLib.g_value_unset(ref value);
    }

    /// <summary>Sets a number, a flag or an enum's nick name, as a pipeline description would.</summary>
    public void Set(string property, object value) =>
        Gst.gst_util_set_object_arg(this, property, Convert.ToString(value, CultureInfo.InvariantCulture)!);

    public GObject GetObject(string property)
    {
        var value = ValueOf(ObjectType, null);
        GLib.g_object_get_property(this, property, ref value);
        var result = GLib.g_value_dup_object(value);
        GLib.g_value_unset(ref value);
        return result;
    }

    /// <summary>The named element inside this bin.</summary>
    public GObject Child(string name) =>
        Gst.gst_bin_get_by_name(this, name) is { IsInvalid: false } child ? child : throw new ArgumentException($"No {name}");

    /// <summary>Emits an action signal. An argument is a text, an int, null, or a boxed value or a pointer to one.</summary>
    /// <returns>The object that the signal returns, if it returns one.</returns>
    public GObject? Emit(string signal, params ReadOnlySpan<object?> arguments)
    {
        var values = stackalloc GValue[1 + arguments.Length];
        GLib.g_value_init_from_instance(ref values[0], this);
        var id = GLib.g_signal_lookup(signal, values[0].Type);
        GLib.g_signal_query(id, out var query);
        if (id == 0 || query.ParameterCount != arguments.Length)
            throw new MediaException($"This version of GStreamer has no signal {signal} of {arguments.Length} arguments.");
        for (var i = 0; i < arguments.Length; i++)
            values[1 + i] = ValueOf(query.ParameterTypes[i] & ~StaticScopeFlag, arguments[i]);

        const nuint nothing = 1 << 2;
        var result = query.ReturnType == nothing ? default : ValueOf(query.ReturnType, null);
        GLib.g_signal_emitv(values, id, 0, result.Type == 0 ? null : &result);

        var returned = GLib.g_type_fundamental(query.ReturnType) == ObjectType ? GLib.g_value_dup_object(result) : null;
        GLib.g_value_unset(ref result);
        for (var i = 0; i <= arguments.Length; i++)
            GLib.g_value_unset(ref values[i]);
        return returned;
    }

    /// <summary>The handler runs on one of GStreamer's threads for as long as the object lives.</summary>
    /// <param name="failed">Gets what the handler throws, which must not unwind into native code.</param>
    public void Connect(string signal, Action<Signal> handler, Action<Exception> failed)
    {
        var data = NativeCallback.Keep(new Handler(handler, failed));
        var closure = GLib.g_closure_new_simple((uint)sizeof(GClosure), data);
        GLib.g_closure_set_marshal(closure, &Invoke);
        GLib.g_closure_add_finalize_notifier(closure, data, &NativeCallback.Release);
        GLib.g_signal_connect_closure(this, signal, closure, after: 0);
    }

    protected override bool ReleaseHandle()
    {
        GLib.g_object_unref(handle);
        return true;
    }

    private static GValue ValueOf(nuint type, object? content)
    {
        GValue value = default;
        GLib.g_value_init(ref value, type);
        switch (GLib.g_type_fundamental(type), content)
        {
            case (_, null): break;
            case (StringType, string text): GLib.g_value_set_string(ref value, text); break;
            case (BoxedType, Boxed boxed): GLib.g_value_set_boxed(ref value, boxed.Pointer); break;
            case (BoxedType, nint pointer): GLib.g_value_set_boxed(ref value, pointer); break;
            case (not (StringType or BoxedType or ObjectType), int number): value.Number = number; break;
            default: throw new ArgumentException($"A {content.GetType().Name} does not fit here.");
        }
        return value;
    }

    [UnmanagedCallersOnly]
    private static void Invoke(GClosure* closure, GValue* result, uint count, GValue* arguments, nint hint, nint data)
    {
        var handler = NativeCallback.Target<Handler>(closure->Data);
        try
        {
            handler.Run(new Signal(arguments + 1, result));
        }
        catch (Exception e)
        {
            handler.Failed(e);
        }
    }

    private sealed record Handler(Action<Signal> Run, Action<Exception> Failed);
}
