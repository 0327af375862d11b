/*
 * Turns one language's text fields into a dictionary, so that labels can look up a text by a key
 * string. LanguageManager calls InitiateData on the language chosen from the preferences when it
 * is created, and its GetTranslate then answers LanguageText through the lookup here. InitiateData
 * has to run before the first lookup, because the dictionary starts empty.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Settings;

/// <summary>One language: its icon and the text of every translation key, in fields named after the keys.</summary>
public sealed class LanguageSettings
{
    public Texture2D? lanIco;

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
    /// Replaced as a whole by InitiateData. A key absent here makes GetTranslate return null, and
    /// LanguageText then leaves its label's text as it was.
    /// </summary>
    public Dictionary<string, string> words = new();

    /// <summary>
    /// Takes the fields' values as they are now, so a field changed later shows up in lookups only
    /// after another call. A new key needs both a field and an entry here. Ordinal comparison makes
    /// keys case-sensitive: "setLow" is found, "setlow" is not.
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
    }

    /// <summary>The translation of <paramref name="_word"/>, or null when this language's map lacks it.</summary>
    public string? GetTranslate(string _word) => words.TryGetValue(_word, out string? text) ? text : null;

    public Texture2D? GetSprite() => lanIco;
}
