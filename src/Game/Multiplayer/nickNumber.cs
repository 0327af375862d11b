/*
 * Carries the nickname between the preferences, an optional input field and a list of labels,
 * loading it on the first frame and storing and redrawing it when OnSetName runs.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;

namespace CityDrive.Game.Multiplayer;

/// <summary>Lets the player enter the nickname the Network car carries, and shows it.</summary>
public sealed class nickNumber : Component
{
    /// <summary>Shown while no nickname was entered; never stored.</summary>
    public const string DefaultNick = "ZUL PM";

    public List<Text> number = new();
    public string nickName = string.Empty;
    public InputField? inputName;

    /// <summary>
    /// A missing or empty field stores an empty nickname, which the next load replaces with
    /// DefaultNick.
    /// </summary>
    public void OnSetName()
    {
        nickName = inputName?.Value ?? string.Empty;
        Engine.Preferences.Set(PrefKeys.Nickname, nickName);
        DrawNumber();
    }

    public void DrawNumber()
    {
        for (int i = 0; i < number.Count; i++)
        {
            number[i].Value = nickName;
        }
    }

    protected override void OnFirstFrame()
    {
        nickName = Engine.Preferences.Get(PrefKeys.Nickname);
        // The replacement is made in memory; the preference keeps its value until OnSetName runs.
        if (string.IsNullOrEmpty(nickName))
        {
            nickName = DefaultNick;
        }

        if (inputName is not null)
        {
            inputName.Value = nickName;
        }

        DrawNumber();
    }
}
