/*
 * Checks the translation texts in two ways: as shipped, read through LanguageAssets.ReadShipped,
 * and as short made-up files handed over by a delegate. Loading collects faults as messages in
 * Problems instead of throwing, and English text fills what a faulty file lacks. A language's
 * words map is read only after InitiateData, so the tests call that first. The last test goes
 * through Translations, which finds the language from the game's stored "lang" number.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Languages;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Languages;

public class LanguageContentTests
{
    /// <summary>
    /// Serves as the reference the German cases are measured against: three keys, one of them with
    /// a blank that a translation has to keep.
    /// </summary>
    private const string English = "langName = English\nplay = Play\ngreeting = Hello, {0}!\n";

    [Fact]
    public void The_shipped_files_are_sound_and_translate_every_key_in_every_language()
    {
        LanguageAssets assets = LanguageAssets.Load(LanguageAssets.ReadShipped);

        Assert.Empty(assets.Problems);
        Assert.Equal(6, assets.All.Length);
        LanguageSettings english = assets.All[0];
        english.InitiateData();
        Assert.Equal("English", english.langName);
        // The first 26 keys have to be the field keys, in their order; the keys that only code
        // asks for come after them.
        Assert.Equal(LanguageSettings.FieldKeys, english.words.Keys.Take(26));
        var names = new HashSet<string>();
        foreach (LanguageSettings language in assets.All)
        {
            language.InitiateData();
            Assert.Equal(english.words.Keys, language.words.Keys);
            Assert.All(language.words, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), $"{language.langName}: {pair.Key}"));
            // HashSet.Add returns false for a name already present, so two languages with the same
            // langName fail here.
            Assert.True(names.Add(language.langName));
            Assert.NotNull(language.GetSprite());
        }
    }

    /// <summary>
    /// The pattern removes a brace, a digit and the rest up to the closing brace, so "{0}" and
    /// "{0:F1}" both vanish. An ASCII letter that remains fails the test, while Cyrillic and Greek
    /// letters are outside that range.
    /// </summary>
    [Theory]
    [InlineData(1)] // Russian
    [InlineData(5)] // Greek
    public void No_English_is_left_in_the_languages_of_other_scripts(int number)
    {
        LanguageSettings language = LanguageAssets.Load(LanguageAssets.ReadShipped).All[number];
        language.InitiateData();

        // Blanks stand for names of keys and numbers, which stay as they are.
        Assert.All(language.words, pair =>
            Assert.False(System.Text.RegularExpressions.Regex.Replace(pair.Value, @"\{\d[^}]*\}", "").Any(char.IsAsciiLetter), $"{pair.Key} = {pair.Value}"));
    }

    /// <summary>
    /// The last column shows how far a fault reaches. A missing, blankless or malformed greeting
    /// falls back to English, but a stray key, an unreadable line or a repeated key leaves the
    /// German greeting in use.
    /// </summary>
    [Theory]
    [InlineData("langName = Deutsch\nplay = Spielen\n", "has no \"greeting\"", "Hello, {0}!")]
    [InlineData("langName = Deutsch\nplay = Spielen\ngreeting = Hallo, {0}!\nplai = Spielen\n", "\"plai\" is not a key", "Hallo, {0}!")]
    [InlineData("langName = Deutsch\nplay = Spielen\ngreeting = Hallo!\n", "does not fill the blanks", "Hello, {0}!")]
    [InlineData("langName = Deutsch\nplay = Spielen\ngreeting = Hallo, {0!\n", "not a usable text", "Hello, {0}!")]
    [InlineData("langName = Deutsch\nplay = Spielen\ngreeting = Hallo, {0}!\nHallo\n", "line 4: expected \"key = text\"", "Hallo, {0}!")]
    [InlineData("langName = Deutsch\nplay = Spielen\ngreeting = Hallo, {0}!\nplay = Los\n", "\"play\" is given twice", "Hallo, {0}!")]
    [InlineData(null, "de.lang is missing", "Hello, {0}!")]
    public void A_fault_in_a_file_is_named_and_the_English_text_stands_in(string? german, string problem, string greeting)
    {
        // Null plays the part of a missing file. The other languages receive the complete English
        // text, so the faults can come from German alone.
        LanguageAssets assets = LanguageAssets.Load(code => code switch { "en" => English, "de" => german, _ => English });

        Assert.Contains(assets.Problems, p => p.Contains(problem));
        // A message that begins with another language's code would mean the German fault had
        // spread.
        Assert.DoesNotContain(assets.Problems, p => p.StartsWith("ru") || p.StartsWith("fr"));
        LanguageSettings deutsch = assets.All[2];
        deutsch.InitiateData();
        Assert.Equal(greeting, deutsch.GetTranslate("greeting"));
        // With "play" given twice the first text, "Spielen", wins over "Los". Only the missing
        // file makes this field English as well.
        Assert.Equal(german is null ? "Play" : "Spielen", deutsch.play);
        // The unknown key is reported but does not enter the map, so looking it up gives null.
        Assert.Null(deutsch.GetTranslate("plai"));
    }

    [Fact]
    public void Texts_read_line_breaks_and_keep_spaces_inside()
    {
        var problems = new List<string>();
        // In the C# literal "\\n" is a backslash and an n inside the file, while "\n" ends a line.
        // The comment and the blank line are skipped, the outer spaces and the carriage return are
        // trimmed, the double space inside stays, and the escaped backslash becomes a single one.
        LanguageFile file = LanguageFile.Parse("en", "# comment\n\n  help =  Steer:  A/D\\nBrake \\\\ S  \r\n", problems);

        Assert.Empty(problems);
        Assert.Equal([new KeyValuePair<string, string>("help", "Steer:  A/D\nBrake \\ S")], file.Texts);
    }

    [Fact]
    public void A_game_logs_each_fault_once_and_code_written_texts_fall_back_clearly()
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetInt("lang", 1);

        Assert.Equal("Играть", Translations.Text(game.Engine, "play"));
        // A key without a translation comes back as itself, so the screen shows something
        // traceable, and the log gets an error.
        Assert.Equal("no.such.key", Translations.Text(game.Engine, "no.such.key"));
        Assert.True(game.Log.Contains(LogLevel.Error, "no translation for \"no.such.key\""));
        // The text has no blank, so the surplus argument is ignored.
        Assert.Equal("Играть", Translations.Format(game.Engine, "play", 3));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.StartsWith("translations:"));
    }
}
