using System.Runtime.InteropServices;

namespace Pralix.Media;

/// <summary>The arguments of a signal, counted from 0 after the sender, valid while its handler runs.</summary>
public readonly unsafe ref struct Signal
{
    private readonly GValue* arguments, result;

    internal Signal(GValue* arguments, GValue* result)
    {
        this.arguments = arguments;
        this.result = result;
    }

    public int Number(int index) => arguments[index].Number;

    public string Text(int index) => Marshal.PtrToStringUTF8(arguments[index].Pointer) ?? "";

    /// <summary>A reference of the caller's own.</summary>
    public GObject Object(int index) => GLib.g_value_dup_object(arguments[index]);

    public string? CapsField(int index, string name) => Boxed.CapsField(arguments[index].Pointer, name);

    internal T* Structure<T>(int index) where T : unmanaged => (T*)arguments[index].Pointer;

    public void Return(bool value) => result->Number = value ? 1 : 0;
}

/// <summary>Keeps a managed object alive while native code holds it as a callback's data.</summary>
internal static class NativeCallback
{
    public static nint Keep(object target) => GCHandle.ToIntPtr(GCHandle.Alloc(target));

    public static T Target<T>(nint data) => (T)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly]
    public static void Release(nint data) => GCHandle.FromIntPtr(data).Free();
}
