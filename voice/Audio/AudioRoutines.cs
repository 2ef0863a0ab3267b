using System.Buffers.Binary;
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>Trimming, and the conversions between float samples and the speech services' 16-bit little-endian PCM.</summary>
public static class AudioRoutines
{
    /// <summary>Cuts the silence off both ends but for a tenth of a second. Null when no sample remains.</summary>
    public static AudioClip? TrimSilence(AudioClip clip, float threshold)
    {
        var margin = (int)(clip.SampleRate * 0.1f);
        var first = Array.FindIndex(clip.Samples, IsSound);
        var samples = clip.Samples[Math.Max((first < 0 ? clip.Samples.Length : first) - margin, 0)..];
        var last = Math.Max(Array.FindLastIndex(samples, IsSound), 0);
        var count = Math.Min(last + margin, samples.Length - 1);
        return count > 0 ? clip with { Name = "TempClip", Samples = samples[..count] } : null;

        bool IsSound(float sample) => Math.Abs(sample) > threshold;
    }

    /// <summary>A sample beyond full scale is clamped; wrapped round it would be a loud click.</summary>
    public static byte[] AudioClipToBytes(AudioClip clip)
    {
        var bytes = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)(Math.Clamp(clip.Samples[i], -1, 1) * 32767));
        return bytes;
    }

    public static float[] BytesToFloat(byte[] bytes)
    {
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = bytesToFloat(bytes[2 * i], bytes[2 * i + 1]);
        return samples;
    }

    public static float bytesToFloat(byte firstByte, byte secondByte) => (short)(secondByte << 8 | firstByte) / 32768f;
}
