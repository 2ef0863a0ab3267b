/*
 * Makes the silence, tones and clips that the voice tests feed to the microphone and the audio
 * code.
 */
using Pralix.Host;

namespace Pralix.Tests.Voice;

internal static class Sound
{
    public static float[] Silence(double seconds, int rate = IMicrophone.SampleRate) => new float[(int)(seconds * rate)];

    /// <summary>
    /// A sine of 400 cycles a second, which at 16,000 samples a second repeats every 40 samples; a
    /// fraction of a sample is cut off.
    /// </summary>
    public static float[] Tone(double seconds, float level = 0.3f, int rate = IMicrophone.SampleRate) =>
        [.. Enumerable.Range(0, (int)(seconds * rate)).Select(i => level * MathF.Sin(i * 400 * MathF.Tau / rate))];

    /// <summary>What the recogniser takes for one sentence.</summary>
    public static float[] Sentence(int rate = IMicrophone.SampleRate) =>
        [.. Silence(0.2, rate), .. Tone(0.3, rate: rate), .. Silence(0.8, rate)];

    public static AudioClip Clip(params float[] samples) => new("Test", samples, 1, IMicrophone.SampleRate);
}
