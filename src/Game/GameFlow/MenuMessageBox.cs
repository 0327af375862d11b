using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;

namespace CityDrive.Game.GameFlow;

/// <summary>Shows the message a drive left for the main menu, once, in a box the player closes.</summary>
public sealed class MenuMessageBox : Component
{
    public SceneObject? box;
    public Text? message;

    /// <summary>Bound to the box's button.</summary>
    public void Close() => box?.SetActive(false);

    protected override void OnFirstFrame()
    {
        if (Engine.Services.GetOrAdd<MenuMessage>().Take() is not var (key, values) || box is null || message is null)
        {
            return;
        }

        string text = LanguageManager.Instance(Engine)?.GetTranslate(key) ?? key;
        message.Value = values.Length == 0 ? text : TranslatedFormat.Fill(Engine.Log, key, text, values);
        box.SetActive(true);
    }
}
