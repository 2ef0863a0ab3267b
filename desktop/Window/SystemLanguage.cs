namespace Pralix.Desktop;

public static class SystemLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Chooses as gettext does. No locale, C and POSIX count as English.</summary>
    /// <param name="environment">Gives an environment variable's value.</param>
    public static bool IsEnglish(Func<string, string?> environment)
    {
        var language = LanguageOf(LocaleVariables.Select(environment).FirstOrDefault(value => !string.IsNullOrEmpty(value)));
        if (language is not ("" or "C" or "POSIX") && LanguageOf(environment("LANGUAGE")) is not "" and var preferred)
            language = preferred;
        return language is "" or "C" or "POSIX" or "en";
    }

    private static string LanguageOf(string? locale) => (locale ?? "").Split('_', '-', '.', '@', ':')[0];
}
