using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Languages;

/// <summary>Replaces its label's text by the translation of its key once, when the label starts.</summary>
public sealed class LanguageText : Component
{
    public Text? myText;
    public string myKey = "";

    protected override void OnFirstFrame()
    {
        myText ??= Get<Text>();
        if (myText is null)
        {
            Engine.Log.Error("No Text UI", SceneObject);
            return;
        }

        // An empty label is a deliberate blank, never translated.
        if (myText.Value.Length == 0)
        {
            return;
        }

        LanguageManager? manager = LanguageManager.Instance(Engine);
        if (manager is null)
        {
            Engine.Log.Error($"no language manager to translate \"{myKey}\"", SceneObject);
            return;
        }

        string? translated = manager.GetTranslate(myKey);
        if (translated is not null)
        {
            myText.Value = translated;
        }
    }
}
