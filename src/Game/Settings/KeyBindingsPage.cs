using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;

namespace CityDrive.Game.Settings;

/// <summary>
/// The keys page's behaviour: a key button starts listening, the next key pressed becomes the
/// action's key unless something uses it already, which the message line then says; pressing the
/// same button again stops listening. Texts come through <see cref="Say"/> (a key and its values to
/// the text in the player's language).
/// </summary>
public sealed class KeyBindingsPage : Component
{
    public KeyCapture? capture;
    public Text? message;
    public Text[] keyCaptions = [];
    public Func<string, object[], string> Say = (key, _) => key;

    private int _listeningTo = -1;

    /// <summary>The action being given a key now; -1 when none.</summary>
    public int ListeningTo => capture is { Listening: true } ? _listeningTo : -1;

    /// <summary>Bound to the key button of action <paramref name="action"/>.</summary>
    public void Choose(int action)
    {
        if (capture is null || message is null)
        {
            return;
        }

        if (ListeningTo == action)
        {
            capture.Stop();
            message.Value = string.Empty;
            return;
        }

        _listeningTo = action;
        capture.Listen();
        message.Value = Say("keyPress", [Label(action)]);
    }

    /// <summary>Bound to "reset keys".</summary>
    public void ResetKeys()
    {
        KeyBindings.Of(Engine).ResetToDefaults();
        capture?.Stop();
        if (message is not null)
        {
            message.Value = string.Empty;
        }

        ShowKeys();
    }

    public void ShowKeys()
    {
        KeyBindings keys = KeyBindings.Of(Engine);
        for (int i = 0; i < keyCaptions.Length && i < KeyBindings.Actions.Length; i++)
        {
            Key key = keys[KeyBindings.Actions[i].Id];
            keyCaptions[i].Value = key == Key.None ? "—" : key.ToString();
        }
    }

    protected override void OnFirstFrame()
    {
        if (capture is not null)
        {
            capture.OnKey += Assign;
        }
    }

    protected override void OnEnable()
    {
        ShowKeys();
        if (message is not null)
        {
            message.Value = string.Empty;
        }
    }

    private void Assign(Key key)
    {
        if (_listeningTo < 0 || message is null)
        {
            return;
        }

        KeyAction action = KeyBindings.Actions[_listeningTo];
        string? user = KeyBindings.Of(Engine).TryAssign(action.Id, key);
        message.Value = user is null ? string.Empty : Say("keyTaken", [key.ToString(), Say(user, [])]);
        _listeningTo = -1;
        ShowKeys();
    }

    private string Label(int action) => Say(KeyBindings.Actions[action].LabelKey, []);
}
