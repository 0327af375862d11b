using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Languages;

/// <summary>
/// Texts for code that writes labels itself (messages, counts, names of keys in a sentence). Static
/// labels use a <see cref="LanguageText"/> instead. A key no language has shows as itself, with an error.
/// </summary>
public static class Translations
{
    /// <summary>
    /// The text of <paramref name="key"/> in the chosen language, which is the scene manager's too (it
    /// reads the same stored choice, and a new choice reloads the scene); <paramref name="fallback"/>,
    /// or the key itself, when no language has the key.
    /// </summary>
    public static string Text(GameEngine engine, string key, string? fallback = null)
    {
        LanguageSettings[] all = LanguageAssets.Of(engine).All;
        int lang = engine.Preferences.Get(PrefKeys.Language);
        LanguageSettings language = all[lang >= 0 && lang < all.Length ? lang : 0];
        if (language.words.Count == 0)
        {
            language.InitiateData();
        }

        string? text = language.GetTranslate(key);
        if (text is null)
        {
            engine.Log.Error($"no translation for \"{key}\" in language {lang}");
        }

        return text ?? fallback ?? key;
    }

    /// <summary>Shows the text of <paramref name="key"/> on a label now and keeps the key on it, so the label speaks the chosen language from its first frame.</summary>
    public static Text Translate(Text label, string key, string? fallback = null)
    {
        label.Value = Text(label.Engine, key, fallback);
        label.SceneObject.Add<LanguageText>().myKey = key;
        return label;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}... filled in; numbers are written the same in every language.</summary>
    public static string Format(GameEngine engine, string key, params object[] args) =>
        TranslatedFormat.Fill(engine.Log, key, Text(engine, key), args);
}
