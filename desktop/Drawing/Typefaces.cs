/*
 * Finds a face for a character: the Latin family first, then the Chinese one, then whatever family
 * the system names for it. Each of these lookups ends in Get, which loads a face on the first
 * request for its family and weight and keeps it from then on. The family found for a rare
 * character is remembered apart from the faces, so its other weights need no second search.
 */
using System.Collections.Concurrent;
using System.Text;
using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

/// <summary>The system's fonts. They never change once loaded, so the whole process shares them, on any thread.</summary>
internal static class Typefaces
{
    public const string LatinFamily = "Inter", ChineseFamily = "Noto Sans CJK SC";

    private static readonly ConcurrentDictionary<(string Family, FontWeight Weight), Face> Loaded = [];
    private static readonly ConcurrentDictionary<Rune, string> RareCharacters = [];

    public static Face Latin(FontWeight weight) => Get(LatinFamily, weight);

    public static Face Chinese(FontWeight weight) => Get(ChineseFamily, weight);

    /// <summary>
    /// Get puts another face in place of a family that is not installed, so the name that the face
    /// itself reports gives the absence away.
    /// </summary>
    public static IEnumerable<string> MissingFamilies =>
        new[] { LatinFamily, ChineseFamily }.Where(family => Get(family, FontWeight.Medium).Typeface.FamilyName != family);

    /// <summary>The first face that has the character.</summary>
    public static Face For(Rune character, FontWeight weight)
    {
        if (Latin(weight) is var latin && latin.Has(character))
            return latin;
        if (Chinese(weight) is var chinese && chinese.Has(character))
            return chinese;
        return Get(RareCharacters.GetOrAdd(character, FamilyWith), weight);
    }

    // Without the language, Chinese gets Japanese glyphs.
    private static string FamilyWith(Rune character) =>
        SKFontManager.Default.MatchCharacter(null, ["zh-CN"], character.Value)?.FamilyName ?? LatinFamily;

    /// <summary>
    /// Two threads may both load the same face at first, but the dictionary keeps one and gives
    /// that one to both.
    /// </summary>
    private static Face Get(string family, FontWeight weight) =>
        Loaded.GetOrAdd((family, weight), static key =>
        {
            using var style = new SKFontStyle((int)key.Weight, (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
            var system = SKFontManager.Default;
            return new(system.MatchFamily(key.Family, style) ?? system.MatchFamily("sans-serif", style) ?? SKTypeface.Default);
        });
}
