/*
 * Goes through the real language assets, fills each word map with InitiateData and checks that no
 * text is blank and no language name repeats.
 */
using CityDrive.Game.Content.Languages;
using CityDrive.Game.Settings;

namespace CityDrive.Tests.Game.Settings;

public class LanguageContentTests
{
    [Fact]
    public void Every_shipped_language_fills_all_26_keys_and_has_its_own_icon()
    {
        LanguageSettings[] languages = new LanguageAssets().All;

        Assert.True(languages.Length >= 5);
        var names = new HashSet<string>();
        foreach (LanguageSettings language in languages)
        {
            language.InitiateData();
            Assert.Equal(26, language.words.Count);
            Assert.All(language.words, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), $"{language.langName}: {pair.Key}"));
            Assert.True(names.Add(language.langName));
            Assert.NotNull(language.GetSprite());
        }

        // Language 0 is also the fallback for a bad stored id, so its place matters.
        Assert.Equal("English", languages[0].langName);
        // The two ranges are the Unicode blocks for Cyrillic and Greek, so both scripts must
        // appear.
        Assert.Contains(languages, l => l.play.Any(c => c is >= '\u0400' and <= '\u04FF'));
        Assert.Contains(languages, l => l.play.Any(c => c is >= '\u0370' and <= '\u03FF'));
    }
}
