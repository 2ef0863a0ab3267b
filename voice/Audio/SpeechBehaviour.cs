/*
 * Records from the microphone, has the recording turned into text by the cloud, and has text
 * turned into a clip. Record opens a capture and keeps hold of its clip; EndRecord closes the
 * capture, trims the clip and hands it on for recognition. Neither cloud request is awaited by its
 * caller; the result arrives through a callback. The clip has a field of its own because it
 * outlives the capture that filled it.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Voice;

/// <summary>The log lines in which the users of <see cref="SpeechBehaviour"/> differ. One that is null is not written.</summary>
public sealed record SpeechLines(
    string Tag, LogLevel FailureLevel, string RecognitionFailed, string NoSamples,
    string? NoAudio = null, string? Received = null);

/// <summary>Recording, and the cloud's recognition and synthesis of clips. Callbacks run on the UI thread.</summary>
public abstract class SpeechBehaviour(Node node, XunFeiManager cloud, SpeechLines lines, ScreenContext context)
    : BasePanel(node, context)
{
    private const float SilenceThreshold = 0.01f;

    private LoopRecording? capture;
    private AudioClip? recordedAudioClip;

    protected XunFeiManager Cloud => cloud;

    protected bool recording => capture is not null;

    /// <summary>Has the recording recognised, unless nothing is left of it after trimming.</summary>
    public void EndRecord(Action<string, AudioClip>? callback)
    {
        // Without a callback the recording goes on, as the microphone is not closed yet.
        if (callback is null)
            return;
        // Closed before trimming, because the capture writes into the very array that is trimmed
        // next.
        StopMicrophone();
        // The clip spans 40 seconds however short the recording was; samples never written are
        // zero, which is below the threshold, and fall away with the silence.
        recordedAudioClip = recordedAudioClip is null ? null : TrimSilence(recordedAudioClip, SilenceThreshold);
        if (recordedAudioClip is { } trimmed)
            SendSpeechToTextMsg(trimmed, text => callback(text, trimmed));
    }

    public AudioClip? TrimSilence(AudioClip clip, float threshold)
    {
        var trimmed = AudioRoutines.TrimSilence(clip, threshold);
        if (trimmed is null)
            Log.Debug(lines.Tag + "the trimmed clip is empty");
        return trimmed;
    }

    /// <param name="callback">Gets an empty text after a failure.</param>
    public void SendSpeechToTextMsg(AudioClip clip, Action<string> callback) => CallBack(Recognize(clip), callback).Forget(Log);

    /// <param name="callback">Gets no clip after a failure.</param>
    public void SendTextToSpeechMsg(string text, Action<AudioClip?> callback) => CallBack(Synthesize(text), callback).Forget(Log);

    /// <returns>False when the microphone cannot be opened.</returns>
    protected bool Record(string? device)
    {
        StopMicrophone();
        try
        {
            capture = new LoopRecording(Context.Devices.Microphone, device);
        }
        catch (IOException e)
        {
            Log.Warning($"There is no microphone to record from: {e.Message}");
        }
        // A failed opening sets this to null, so that a later EndRecord does not send the previous
        // recording.
        recordedAudioClip = capture?.Clip;
        return recording;
    }

    /// <summary>No microphone stays open behind a hidden screen.</summary>
    protected override void OnHidden() => StopMicrophone();

    private void StopMicrophone()
    {
        capture?.Dispose();
        capture = null;
    }

    private static async Task CallBack<T>(Task<T> request, Action<T> callback) => callback(await request);

    private async Task<string> Recognize(AudioClip clip)
    {
        try
        {
            // Hiding the screen closes the microphone but does not cancel a request under way.
            return await cloud.Recognize(clip, CancellationToken.None);
        }
        catch (Exception e)
        {
            Log.Warning(lines.RecognitionFailed);
            Log.Warning(e.Message);
            return "";
        }
    }

    private async Task<AudioClip?> Synthesize(string text)
    {
        string result;
        try
        {
            result = await cloud.TextToSpeech(new JsonObject { ["text"] = text, ["voice"] = "xiaoyan" });
        }
        catch (Exception e)
        {
            return Failed("讯飞文本转语音消息发送失败，错误信息：" + e.Message);
        }

        if (lines.Received is not null)
            Log.Trace($"{lines.Received}{result}");
        var audio = (string)JsonNode.Parse(result)!["data"]!;
        // Where NoAudio is null, empty audio goes on to the check below, decodes to no samples and
        // is reported with NoSamples.
        if (audio == "" && lines.NoAudio is not null)
            return Failed(lines.NoAudio);
        // Two bytes make one sample, so a lone byte gives none and fails the pattern, while three
        // bytes give one.
        return AudioRoutines.BytesToFloat(Convert.FromBase64String(audio)) is [_, ..] samples
            ? new AudioClip("SynthesizedAudio", samples, 1, IMicrophone.SampleRate)
            : Failed(lines.NoSamples + result);

        AudioClip? Failed(string line)
        {
            Log.Write(lines.FailureLevel, line);
            return null;
        }
    }
}
