using System.Text.Json.Nodes;
using Pralix.Host;

namespace Pralix.Voice;

public enum RecognizerState
{
    Off,

    /// <summary>The recognition service's settings are missing or unsafe.</summary>
    NotSetUp,
    NoMicrophone,
    Listening,

    /// <summary>Still listening, but the last sentence could not be recognised.</summary>
    ServiceFailed,
}

/// <summary>Listens to the microphone and has every sentence recognised in the cloud, in order. For the UI thread only.</summary>
public sealed class SpeechRecognizerPlugin(IMicrophone microphone, XunFeiManager cloud, Log log)
{
    private SentenceCutter cutter = new();
    private IDisposable? listening;
    private CancellationTokenSource wanted = new();
    private Task latest = Task.CompletedTask;

    /// <summary>Raised once for each sentence between <see cref="startASR"/> and <see cref="stopASR"/>.</summary>
    public event Action<string>? Recognized;

    public RecognizerState State { get; private set; }

    public CloudService Service => cloud.Recognition;

    /// <summary>Somebody is speaking, or what was said is on its way through the service.</summary>
    public bool IsBusy => cutter.IsInSentence || !latest.IsCompleted;

    public void startASR()
    {
        stopASR();
        if (Service.Problem is { } problem)
        {
            log.Warning($"Speech is not recognised. {problem}.");
            State = RecognizerState.NotSetUp;
            return;
        }
        try
        {
            listening = microphone.Listen(null, Hear);
            State = RecognizerState.Listening;
        }
        catch (IOException e)
        {
            log.Warning($"There is no microphone to listen to: {e.Message}");
            State = RecognizerState.NoMicrophone;
        }
    }

    public void stopASR()
    {
        listening?.Dispose();
        listening = null;
        Discard();
        cutter = new SentenceCutter();
        State = RecognizerState.Off;
    }

    /// <summary>Forgets all that has been said so far, and listens on.</summary>
    public void Discard()
    {
        cutter.Discard();
        if (latest.IsCompleted)
            return;
        wanted.Cancel();
        wanted = new CancellationTokenSource();
        latest = Task.CompletedTask;
    }

    private void Hear(float[] samples)
    {
        foreach (var sentence in cutter.Add(samples))
        {
            latest = Recognize(new AudioClip("Sentence", sentence, 1, IMicrophone.SampleRate), latest, wanted.Token);
            latest.Forget(log);
        }
    }

    /// <summary>The request goes out at once; only its result waits for the sentence before it.</summary>
    private async Task Recognize(AudioClip sentence, Task before, CancellationToken token)
    {
        var request = cloud.Recognize(sentence, token);
        await Task.WhenAll(before, request)
            .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        if (token.IsCancellationRequested)
            return;

        if (request.IsCompletedSuccessfully)
        {
            State = RecognizerState.Listening;
            Recognized?.Invoke(await request);
            return;
        }
        var line = $"A sentence could not be recognised: {request.Exception?.GetBaseException().Message}";
        if (State == RecognizerState.ServiceFailed)
            log.Trace(line);
        else
            log.Warning(line);
        State = RecognizerState.ServiceFailed;
    }
}

internal static class ClipRecognition
{
    public static async Task<string> Recognize(this XunFeiManager cloud, AudioClip clip, CancellationToken token)
    {
        var request = new JsonObject { ["data"] = Convert.ToBase64String(AudioRoutines.AudioClipToBytes(clip)) };
        return (string)JsonNode.Parse(await cloud.SpeechToText(request, token))!["text"]!;
    }
}
