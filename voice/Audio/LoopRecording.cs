using Pralix.Host;

namespace Pralix.Voice;

/// <summary>Fills a clip of 40 seconds from a microphone, and then goes on at its start, until it is disposed.</summary>
internal sealed class LoopRecording : IDisposable
{
    private readonly IDisposable listening;
    private int position;

    /// <exception cref="IOException">The microphone cannot be opened.</exception>
    public LoopRecording(IMicrophone microphone, string? device) => listening = microphone.Listen(device, Append);

    public AudioClip Clip { get; } = new("Recording", new float[40 * IMicrophone.SampleRate], 1, IMicrophone.SampleRate);

    public void Dispose() => listening.Dispose();

    private void Append(float[] heard)
    {
        foreach (var sample in heard)
        {
            Clip.Samples[position] = sample;
            position = (position + 1) % Clip.Samples.Length;
        }
    }
}
