using System.Text.RegularExpressions;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// What the screen shows in words that the chosen language's table does not account for: every shown
/// label with letters in it must be one of the language's texts (its blanks filled in any way), or be
/// marked as a name that reads the same in every language. A list shows one text a line; marks such
/// as "..." or "  >>" around a text are no words.
/// </summary>
internal static class ScreenTexts
{
    public static List<string> NotInLanguage(GameEngine engine, int language)
    {
        LanguageSettings table = LanguageAssets.Of(engine).All[language];
        table.InitiateData();
        var patterns = new List<Regex>();
        foreach (string text in table.words.Values)
        {
            string pattern = Regex.Replace(Regex.Escape(Words(text)), @"\\\{\d+[^}]*}", ".+");
            patterns.Add(new Regex("^" + pattern + "$", RegexOptions.Singleline));
        }

        var strays = new List<string>();
        for (int i = 0; i < engine.Ui.CanvasCount; i++)
        {
            Canvas canvas = engine.Ui.GetCanvas(i);
            var labels = new List<Text>();
            canvas.SceneObject.GetAllInChildren(labels);
            foreach (Text label in labels)
            {
                string value = label.Value;
                if (label.Untranslated || !label.SceneObject.ActiveInHierarchy || !value.Any(char.IsLetter))
                {
                    continue;
                }

                if (!Known(patterns, value) && !value.Split('\n').All(line => line.Length == 0 || Known(patterns, line)))
                {
                    strays.Add($"{label.SceneObject.Name}: \"{value}\"");
                }
            }
        }

        return strays;
    }

    private static bool Known(List<Regex> patterns, string value)
    {
        string words = Words(value);
        return patterns.Any(p => p.IsMatch(words));
    }

    private static string Words(string text) => text.Trim(' ', '.', '>', '<', '!', ':');
}
