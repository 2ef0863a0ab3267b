/*
 * Lets unsafe code read GLib and GStreamer memory in place, without marshalling. A struct with a
 * stated Size can be allocated here or stepped over in an array, as Signal does with its
 * arguments. One without it ends at its last declared field, which is enough only for reading
 * through a native pointer.
 */
using System.Runtime.InteropServices;

namespace Pralix.Media;

// The fields that the binding needs of the C structures, at their places on a 64-bit machine.

[StructLayout(LayoutKind.Explicit, Size = 24)]
internal struct GValue
{
    [FieldOffset(0)] public nuint Type;
    [FieldOffset(8)] public int Number;
    /// <summary>
    /// Shares its bytes with Number, as in the C union; Type decides which of them is meaningful.
    /// </summary>
    [FieldOffset(8)] public nint Pointer;
}

[StructLayout(LayoutKind.Explicit, Size = 16)]
internal struct GError
{
    [FieldOffset(0)] public uint Domain;
    [FieldOffset(4)] public int Code;
    [FieldOffset(8)] public nint Message;

    /// <summary>
    /// Copies the text at each call, so it has to be read before the native error is freed.
    /// </summary>
    public readonly string Text => Marshal.PtrToStringUTF8(Message) ?? "";
}

[StructLayout(LayoutKind.Explicit, Size = 32)]
internal struct GClosure
{
    [FieldOffset(16)] public nint Data;
}

[StructLayout(LayoutKind.Explicit, Size = 56)]
internal unsafe struct GSignalQuery
{
    [FieldOffset(32)] public nuint ReturnType;
    [FieldOffset(40)] public uint ParameterCount;
    [FieldOffset(48)] public nuint* ParameterTypes;
}

[StructLayout(LayoutKind.Explicit)]
internal struct GstMessage
{
    public const int EndOfStream = 1, Error = 2;

    [FieldOffset(64)] public int Type;
}

[StructLayout(LayoutKind.Explicit)]
internal struct GstBuffer
{
    [FieldOffset(72)] public long PresentationNanoseconds;
}

[StructLayout(LayoutKind.Explicit)]
internal struct GstSessionDescription
{
    [FieldOffset(8)] public nint Sdp;
}

[StructLayout(LayoutKind.Explicit)]
internal struct GstRtspMessage
{
    [FieldOffset(0)] public int Type;
    [FieldOffset(8)] public int Method;

    public readonly bool IsRequest => Type == 1;

    /// <summary>
    /// A response has its status code in the bytes of Method, so the type is tested first.
    /// </summary>
    public readonly bool IsPauseRequest => IsRequest && Method == 16;
}

[StructLayout(LayoutKind.Explicit, Size = 152)]
internal unsafe struct GstVideoInfo
{
    public const int FullRange = 1, Bt709 = 3;

    [FieldOffset(16)] public int Width;
    [FieldOffset(20)] public int Height;
    [FieldOffset(24)] public nuint Size;
    [FieldOffset(40)] public int Range;
    [FieldOffset(44)] public int Matrix;
    [FieldOffset(104)] public fixed int Strides[4];
}

[StructLayout(LayoutKind.Explicit, Size = 664)]
internal unsafe struct GstVideoFrame
{
    public const int Read = 1, Write = 2;

    [FieldOffset(0)] public GstVideoInfo Info;
    /// <summary>
    /// Valid only while the frame is mapped. Row adds row times stride to these: with a stride of
    /// 656, row 2 starts 1312 bytes in, even if the picture is 640 wide.
    /// </summary>
    [FieldOffset(184)] public fixed long Planes[4];

    /// <summary>Rows are padded, so each has to be found through its plane's stride.</summary>
    public Span<byte> Row(int plane, int row, int width) => new((byte*)Planes[plane] + row * Info.Strides[plane], width);
}
