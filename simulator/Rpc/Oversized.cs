using Google.Protobuf;

namespace Pralix.Simulator;

/// <summary>What a robot that says too much sends: replies larger than any sound one.</summary>
public static class Oversized
{
    /// <summary>A field that no schema knows, with this many bytes in it. Merged into a reply, it is sent along.</summary>
    public static byte[] Field(int bytes)
    {
        const int Number = 100_000;
        var field = new byte[CodedOutputStream.ComputeTagSize(Number) + CodedOutputStream.ComputeLengthSize(bytes) + bytes];
        var output = new CodedOutputStream(field);
        output.WriteTag(Number, WireFormat.WireType.LengthDelimited);
        output.WriteLength(bytes);
        output.Flush();
        return field;
    }

    /// <summary>A log line of this many bytes.</summary>
    public static ByteString Line(int bytes)
    {
        var line = new byte[bytes];
        Array.Fill(line, (byte)'x');
        return UnsafeByteOperations.UnsafeWrap(line);
    }
}
