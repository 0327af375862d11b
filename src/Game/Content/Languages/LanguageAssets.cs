using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Settings;

namespace CityDrive.Game.Content.Languages;

/// <summary>The shipped languages with their icons, built once per game so filled maps last the whole run.</summary>
public sealed class LanguageAssets
{
    public LanguageAssets()
    {
        All =
        [
            WithIcon(LanguageTexts.English(), LanguageFlags.English()),
            WithIcon(LanguageTexts.Russian(), LanguageFlags.Russian()),
            WithIcon(LanguageTexts.German(), LanguageFlags.German()),
            WithIcon(LanguageTexts.Spanish(), LanguageFlags.Spanish()),
            WithIcon(LanguageTexts.French(), LanguageFlags.French()),
            WithIcon(LanguageTexts.Greek(), LanguageFlags.Greek()),
        ];
    }

    /// <summary>Index = language number, as stored under "lang".</summary>
    public LanguageSettings[] All { get; }

    public static LanguageAssets Of(GameEngine engine) => engine.Services.GetOrAdd<LanguageAssets>();

    private static LanguageSettings WithIcon(LanguageSettings language, Texture2D icon)
    {
        language.lanIco = icon;
        return language;
    }
}
