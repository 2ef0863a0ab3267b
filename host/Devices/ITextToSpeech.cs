namespace Pralix.Host;

public enum LanguageSupport
{
    NotSupported = -2,
    MissingData = -1,
    Available = 0,
}

/// <summary>The device's own speech engine.</summary>
public interface ITextToSpeech
{
    const string Success = "SUCCESS";

    /// <summary>1 is the voice's normal pitch.</summary>
    float Pitch { get; set; }

    /// <summary>1 is the voice's normal speed.</summary>
    float SpeechRate { get; set; }

    /// <summary>Starts the engine; the listener gets <see cref="Success"/>, or what went wrong, on the UI thread.</summary>
    void Start(Action<string> listener);

    LanguageSupport UseDeviceLanguage();

    /// <summary>Says the text in place of whatever is being said. False when the engine cannot be run.</summary>
    bool Speak(string text);

    void Stop();

    void Shutdown();
}
