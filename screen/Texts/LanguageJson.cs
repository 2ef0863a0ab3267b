using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Gives texts in the device's language: English when that is English, otherwise Chinese.</summary>
public sealed class LanguageJson(IHostActivity activity)
{
    public IReadOnlyDictionary<string, Phrase> Commands => Texts.Table;

    public bool IsEnglish => activity.IsEnglish;

    /// <summary>The text of a key; empty for one that is not in the table.</summary>
    public string this[string key] => GetSuitableCommand(key) ?? "";

    public string this[Phrase phrase] => phrase.In(IsEnglish);

    public string? GetSuitableCommand(string key) => Commands.GetValueOrDefault(key)?.In(IsEnglish);
}
