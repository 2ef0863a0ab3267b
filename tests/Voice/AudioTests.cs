/*
 * Checks the audio helpers on made-up samples: conversion between floats and 16-bit words,
 * trimming of silence, and the cutting of a stream into sentences. SentenceCutter keeps state
 * between calls, so sound is fed to it in order. Lengths count samples at 16,000 a second.
 */
using Pralix.Voice;
using static Pralix.Tests.Voice.Sound;

namespace Pralix.Tests.Voice;

public class AudioTests
{
    [Fact]
    public void Samples_become_little_endian_words_and_are_clamped_at_full_scale()
    {
        // Full scale is 32767 both ways, so -1 becomes 0x8001, and 0.5 gives 16383.5, cut to
        // 0x3FFF. Reading back divides by 32768 and ignores an odd last byte.
        Assert.Equal("FF7F0180FF3FFF7F0180", Convert.ToHexString(AudioRoutines.AudioClipToBytes(Clip(1, -1, 0.5f, 1.2f, -3))));
        Assert.Equal([-1, 0.5f], AudioRoutines.BytesToFloat([0x00, 0x80, 0x00, 0x40, 0x7F]));
    }

    [Theory]
    [InlineData(32000, 0, 0, 1599)]
    [InlineData(8000, 100, 8000, 1600 + 99 + 1600)]
    [InlineData(10, 100, 10, 119)]
    [InlineData(0, 1, 0, null)]
    [InlineData(0, 0, 0, null)]
    public void Trimming_leaves_a_tenth_of_a_second_around_the_sound(int before, int sound, int after, int? left)
    {
        var clip = Clip([.. new float[before], .. Enumerable.Repeat(-0.5f, sound), .. new float[after]]);
        Assert.Equal(left, AudioRoutines.TrimSilence(clip, 0.01f)?.Samples.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.05f)]
    public void Sentences_are_cut_at_pauses_but_not_at_breaths_clicks_or_steady_noise(float noise)
    {
        // The expected 1.9 is 0.5 + 0.3 + 0.5 plus 0.6 of kept silence, and 1.0 is 0.4 + 0.6.
        float[] heard =
        [
            .. Silence(1), .. Tone(0.5), .. Silence(0.3), .. Tone(0.5), .. Silence(1),
            .. Tone(0.04), .. Silence(1),
            .. Tone(0.4), .. Silence(5),
        ];
        var random = new Random(1);
        var cutter = new SentenceCutter();

        var sentences = heard.Select(s => s + noise * (random.NextSingle() * 2 - 1)).Chunk(777).SelectMany(c => cutter.Add(c));

        Assert.Equal([1.9, 1.0], sentences.Select(s => s.Length / 16000.0), (a, b) => Math.Abs(a - b) < 0.03);
    }

    [Fact]
    public void A_sentence_discarded_halfway_is_dropped_to_its_end_and_the_next_is_heard()
    {
        var cutter = new SentenceCutter();
        // The tone is still sounding at Discard, so its second half must not pass for a new
        // sentence.
        cutter.Add([.. Silence(0.5), .. Tone(0.5)]);
        cutter.Discard();

        Assert.Empty(cutter.Add([.. Tone(0.5), .. Silence(1)]));
        Assert.Single(cutter.Add(Sentence()));
    }
}
