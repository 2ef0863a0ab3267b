/*
 * Turns text into speech by running espeak-ng, reading a whole wave file from its output and
 * handing the samples to the audio player. Start runs the program once to list its languages,
 * UseDeviceLanguage picks a voice from that list, and Speak launches a process per text. The
 * language list and playback are touched on the UI thread, where background work posts its
 * results. One cancellation source stands for the current speech, and Stop cancels it.
 */
using System.Buffers.Binary;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>Speaks with espeak-ng. The text goes to its standard input, so that it can never be taken for an option.</summary>
/// <param name="language">The device's language as a tag, such as "en" or "zh-CN".</param>
public sealed partial class EspeakTextToSpeech(string language, IAudioPlayer player, UiThread ui, Log log) : ITextToSpeech
{
    private const int NormalPitch = 50, NormalWordsPerMinute = 175, WaveHeaderBytes = 44, WaveRateOffset = 24;

    /// <summary>
    /// Stays empty until Start's result is posted, which UseDeviceLanguage reports as missing data.
    /// </summary>
    private string[] languages = [];
    private string voice = "en";
    private CancellationTokenSource? speaking;

    public float Pitch { get; set; } = 1;

    public float SpeechRate { get; set; } = 1;

    public void Start(Action<string> listener) => Task.Run(async () =>
    {
        try
        {
            var table = Encoding.UTF8.GetString(await Output(Launch("--voices"), "", CancellationToken.None));
            ui.Post(() =>
            {
                // Lower case here matches the lowered tag in UseDeviceLanguage, as Contains
                // compares exactly.
                languages = [.. LanguageTag().Matches(table).Select(match => match.Groups["tag"].Value.ToLowerInvariant())];
                listener(ITextToSpeech.Success);
            });
        }
        catch (Exception e) when (e is Win32Exception or IOException)
        {
            ui.Post(() => listener(e.Message));
        }
    }).Forget(log);

    public LanguageSupport UseDeviceLanguage()
    {
        if (languages is [])
            return LanguageSupport.MissingData;
        var tag = language.ToLowerInvariant();
        // The full tag goes first, then the bare language: "zh-CN" tries "zh-cn" and then "zh".
        if (new[] { tag, tag.Split('-')[0] }.FirstOrDefault(languages.Contains) is not { } found)
            return LanguageSupport.NotSupported;
        voice = found;
        return LanguageSupport.Available;
    }

    public bool Speak(string text)
    {
        // Has to come before a new source replaces the field, or the earlier speech could no
        // longer be cancelled.
        Stop();
        try
        {
            // A pitch of 1 gives 50, and 2 gives 100, which is cut to 99. A rate of 3 gives 525
            // words, cut to 450.
            var pitch = (int)Math.Clamp(Pitch * NormalPitch, 0, 99);
            var speed = (int)Math.Clamp(SpeechRate * NormalWordsPerMinute, 80, 450);
            var espeak = Launch("--stdin", "--stdout", "-b", "1", "-v", voice, "-p", $"{pitch}", "-s", $"{speed}");
            speaking = new CancellationTokenSource();
            Say(espeak, text, speaking.Token).Forget(log);
            // True means that the process has started; a later failure goes to the log.
            return true;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    public void Stop()
    {
        // Cancelling ends a speech still being made, and stopping the player one already heard.
        speaking?.Cancel();
        player.Stop();
    }

    public void Shutdown() => Stop();

    private async Task Say(Process espeak, string text, CancellationToken token)
    {
        var wave = await Output(espeak, text, token).ConfigureAwait(false);
        // A header without samples leaves nothing to play.
        if (wave.Length <= WaveHeaderBytes)
            return;
        // Maps 16-bit samples to the range from -1 to just under 1: -32768 becomes -1 and 16384
        // becomes 0.5.
        float[] samples = [.. MemoryMarshal.Cast<byte, short>(wave.AsSpan(WaveHeaderBytes)).ToArray().Select(s => s / 32768f)];
        var clip = new AudioClip("Speech", samples, 1, BinaryPrimitives.ReadInt32LittleEndian(wave.AsSpan(WaveRateOffset)));
        ui.Post(() =>
        {
            // Checked again on the UI thread, since a stop may come between the post and its turn.
            if (!token.IsCancellationRequested)
                player.Play(clip);
        });
    }

    private static Process Launch(params string[] arguments) =>
        Process.Start(new ProcessStartInfo("espeak-ng", arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
        })!;

    private static async Task<byte[]> Output(Process espeak, string input, CancellationToken token)
    {
        using var process = espeak;
        // Declared after the process and so disposed before it, which keeps a late cancellation
        // from killing a disposed process.
        await using var ending = token.Register(process.Kill);
        using var output = new MemoryStream();
        // Read alongside the output, because a full error pipe would block espeak-ng.
        var complaint = process.StandardError.ReadToEndAsync(token);
        // Exceptions are suppressed so that the lines below decide: cancellation comes first, then
        // the exit code with the program's own complaint.
        await Task.WhenAll(Feed(), process.StandardOutput.BaseStream.CopyToAsync(output, token), process.WaitForExitAsync(token))
            .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        token.ThrowIfCancellationRequested();
        return process.ExitCode == 0 ? output.ToArray() : throw new IOException($"espeak-ng failed: {(await complaint).Trim()}");

        async Task Feed()
        {
            // Disposing the writer closes the input, which tells espeak-ng that the text is
            // complete.
            await using var writer = process.StandardInput;
            await writer.WriteAsync(input.AsMemory(), token).ConfigureAwait(false);
        }
    }

    /// <summary>A row of the voice table names its language after the priority, and further ones as "(zh 5)".</summary>
    [GeneratedRegex(@"^ *\d+ +(?<tag>\S+)|\((?<tag>[\w-]+) \d+\)", RegexOptions.Multiline)]
    private static partial Regex LanguageTag();
}
