using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Languages;

/// <summary>
/// Picks the stored language when its scene is built and answers the labels' lookups. It does not
/// register itself: the first manager of the loaded scenes is found on first use.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>The manager found last.</summary>
    public static LanguageManager? instance;

    public LanguageSettings[] language = [];
    public int curlang;

    private bool _prepared;

    /// <summary>
    /// The engine's manager: the remembered one while it is alive and belongs to this engine (several
    /// games may share a process), else the first one found in the loaded scenes.
    /// </summary>
    public static LanguageManager? Instance(GameEngine engine)
    {
        LanguageManager? remembered = instance;
        if (!Liveness.Alive(remembered) || remembered!.Engine != engine)
        {
            remembered = engine.FindFirst<LanguageManager>();
            instance = remembered;
        }

        return remembered;
    }

    /// <summary>The current language's text for <paramref name="myWord"/>; null, with an error logged, when it has none.</summary>
    public string? GetTranslate(string myWord)
    {
        // A label enabled in the same build as the manager may ask before the manager's creation call.
        if (!_prepared)
        {
            OnCreate();
        }

        string? text = language[curlang].GetTranslate(myWord);
        if (text is null)
        {
            Engine.Log.Error($"no translation for \"{myWord}\" in language {curlang}", SceneObject);
        }

        return text;
    }

    /// <summary>Stores the choice; labels follow when the next scene is loaded.</summary>
    public void SetLang(int lang)
    {
        if (lang < 0 || lang >= language.Length)
        {
            Engine.Log.Warning($"there is no language {lang}; the language stays {curlang}", SceneObject);
            return;
        }

        curlang = lang;
        Engine.Preferences.Set(PrefKeys.Language, lang);
    }

    protected override void OnCreate()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        curlang = Engine.Preferences.Get(PrefKeys.Language);
        if (curlang < 0 || curlang >= language.Length)
        {
            Engine.Log.Warning($"stored language {curlang} does not exist; using language 0", SceneObject);
            curlang = 0;
        }

        language[curlang].InitiateData();
    }
}
