/*
 * Holds one language's texts in two stages: Set stores a text in its field or in _more, and
 * InitiateData copies both into words, where GetTranslate looks. LanguageTable fills an instance
 * through Set; LanguageManager calls InitiateData when it prepares the stored language, and
 * Translations when it finds words empty. A text set after that stays invisible to lookups until
 * InitiateData runs again. A key with its own field appears in four places that must agree: the
 * field, FieldKeys, InitiateData and the switch in Set.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Languages;

/// <summary>
/// One language: its icon, the text of each of the menus' first keys in a field named after the key,
/// and the texts of every later key.
/// </summary>
public sealed class LanguageSettings
{
    /// <summary>
    /// Stays null until other code assigns it; neither Set nor InitiateData touches it, so
    /// GetSprite can return null.
    /// </summary>
    public Texture2D? lanIco;

    /// <summary>
    /// A field that is never set keeps its initial value and InitiateData still enters it, so
    /// looking up its key does not give null. LanguageTable.Build therefore checks FieldKeys
    /// against the reference file to report such gaps.
    /// </summary>
    public string langName = "";
    public string play = "";
    public string garage = "";
    public string settings = "";
    public string exit = "";
    public string setGraphics = "";
    public string setLow = "";
    public string setMed = "";
    public string setHigh = "";
    public string setControl = "";
    public string setAccel = "";
    public string setStandartCtrl = "";
    public string setAdvancedCtrl = "";
    public string setSound = "";
    public string freeMode = "";
    public string trafficMode = "";
    public string onlineMode = "";
    public string back = "";
    public string resume = "";
    public string mainMenu = "";
    public string map = "";
    public string watchADS = "";
    public string get = "";
    public string forFreeADS = "";
    public string noThanks = "";
    public string watch = "";

    /// <summary>
    /// Empty until InitiateData runs; Translations.Text takes a count of zero as the sign that it
    /// has not.
    /// </summary>
    public Dictionary<string, string> words = new();

    /// <summary>Texts of the keys that have no field, in the order they were set.</summary>
    private readonly Dictionary<string, string> _more = new(StringComparer.Ordinal);

    /// <summary>The keys that have a field of their own, in the order <see cref="InitiateData"/> enters them.</summary>
    public static IReadOnlyList<string> FieldKeys { get; } =
    [
        "langName", "play", "garage", "settings", "exit", "setGraphics", "setLow", "setMed", "setHigh",
        "setControl", "setAccel", "setStandartCtrl", "setAdvancedCtrl", "setSound", "freeMode", "trafficMode",
        "onlineMode", "back", "resume", "mainMenu", "map", "watchADS", "get", "forFreeADS", "noThanks", "watch",
    ];

    /// <summary>
    /// Builds a new map instead of updating the old one, so it can be repeated to pick up later Set
    /// calls, but code that kept a reference to the former map does not see them.
    /// </summary>
    public void InitiateData()
    {
        words = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["langName"] = langName,
            ["play"] = play,
            ["garage"] = garage,
            ["settings"] = settings,
            ["exit"] = exit,
            ["setGraphics"] = setGraphics,
            ["setLow"] = setLow,
            ["setMed"] = setMed,
            ["setHigh"] = setHigh,
            ["setControl"] = setControl,
            ["setAccel"] = setAccel,
            ["setStandartCtrl"] = setStandartCtrl,
            ["setAdvancedCtrl"] = setAdvancedCtrl,
            ["setSound"] = setSound,
            ["freeMode"] = freeMode,
            ["trafficMode"] = trafficMode,
            ["onlineMode"] = onlineMode,
            ["back"] = back,
            ["resume"] = resume,
            ["mainMenu"] = mainMenu,
            ["map"] = map,
            ["watchADS"] = watchADS,
            ["get"] = get,
            ["forFreeADS"] = forFreeADS,
            ["noThanks"] = noThanks,
            ["watch"] = watch,
        };
        // Set never puts a field's key into _more, so these entries add to the ones above and
        // replace none of them.
        foreach (KeyValuePair<string, string> pair in _more)
        {
            words[pair.Key] = pair.Value;
        }
    }

    /// <summary>Sets the text of <paramref name="key"/>: its field when it has one, else a later key's entry.</summary>
    public void Set(string key, string text)
    {
        // Matching is exact: "Play" misses the "play" case and is stored in _more as a separate
        // key.
        switch (key)
        {
            case "langName": langName = text; break;
            case "play": play = text; break;
            case "garage": garage = text; break;
            case "settings": settings = text; break;
            case "exit": exit = text; break;
            case "setGraphics": setGraphics = text; break;
            case "setLow": setLow = text; break;
            case "setMed": setMed = text; break;
            case "setHigh": setHigh = text; break;
            case "setControl": setControl = text; break;
            case "setAccel": setAccel = text; break;
            case "setStandartCtrl": setStandartCtrl = text; break;
            case "setAdvancedCtrl": setAdvancedCtrl = text; break;
            case "setSound": setSound = text; break;
            case "freeMode": freeMode = text; break;
            case "trafficMode": trafficMode = text; break;
            case "onlineMode": onlineMode = text; break;
            case "back": back = text; break;
            case "resume": resume = text; break;
            case "mainMenu": mainMenu = text; break;
            case "map": map = text; break;
            case "watchADS": watchADS = text; break;
            case "get": get = text; break;
            case "forFreeADS": forFreeADS = text; break;
            case "noThanks": noThanks = text; break;
            case "watch": watch = text; break;
            // A key set twice keeps the later text, as the fields do.
            default: _more[key] = text; break;
        }
    }

    /// <summary>The translation of <paramref name="_word"/>, or null when this language's map lacks it.</summary>
    public string? GetTranslate(string _word) => words.TryGetValue(_word, out string? text) ? text : null;

    public Texture2D? GetSprite() => lanIco;
}
