using Pralix.Host;

namespace Pralix.Voice;

/// <summary>
/// Cuts what a microphone hears into sentences at the pauses. Speech is what stands out from the quietest moment of the last
/// seconds, so that the steady noise of a robot's fans counts as silence.
/// </summary>
public sealed class SentenceCutter
{
    // Lengths are counted in windows of 20 ms.
    private const int WindowSamples = IMicrophone.SampleRate / 50;
    private const int LeadIn = 15, Pause = 35, ShortestSpeech = 5, LongestSentence = 1000, NoiseMemory = 150;
    private const float QuietestSpeech = 0.01f, AboveNoise = 3;

    private readonly List<float> samples = [];
    private readonly Queue<float> levels = new();
    private int loudWindows, quietWindows;
    private bool discarded;

    public bool IsInSentence => loudWindows > 0;

    /// <returns>The sentences that these samples complete.</returns>
    public List<float[]> Add(ReadOnlySpan<float> heard)
    {
        var sentences = new List<float[]>();
        foreach (var sample in heard)
        {
            samples.Add(sample);
            if (samples.Count % WindowSamples == 0 && EndWindow() is { } sentence)
                sentences.Add(sentence);
        }
        return sentences;
    }

    /// <summary>Drops the sentence being spoken, up to its end: its second half alone might mean something else.</summary>
    public void Discard() => discarded = IsInSentence;

    private float[]? EndWindow()
    {
        if (IsLastWindowLoud())
            (loudWindows, quietWindows) = (loudWindows + 1, 0);
        else
            quietWindows++;

        if (!IsInSentence)
        {
            samples.RemoveRange(0, Math.Max(samples.Count - LeadIn * WindowSamples, 0));
            return null;
        }
        if (quietWindows < Pause && samples.Count < LongestSentence * WindowSamples)
            return null;

        var length = samples.Count - Math.Max(quietWindows - LeadIn, 0) * WindowSamples;
        float[]? sentence = loudWindows >= ShortestSpeech && !discarded ? [.. samples[..length]] : null;
        samples.RemoveRange(0, length);
        (loudWindows, discarded) = (0, false);
        return sentence;
    }

    private bool IsLastWindowLoud()
    {
        var level = MathF.Sqrt(samples[^WindowSamples..].Average(sample => sample * sample));
        levels.Enqueue(level);
        if (levels.Count > NoiseMemory)
            levels.Dequeue();
        return level > Math.Max(QuietestSpeech, levels.Min() * AboveNoise);
    }
}
