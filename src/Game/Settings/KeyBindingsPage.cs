using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.Look;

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

    /// <summary>The key buttons' faces, in the order of the captions; the one waiting for a key lights up.</summary>
    public Image[] keyFaces = [];
    public Func<string, object[], string> Say = (key, _) => key;

    private DrivingAction? _listeningTo;
    private DrivingAction? _litFor;

    /// <summary>The action being given a key now; null when none.</summary>
    public DrivingAction? ListeningTo => capture is { Listening: true } ? _listeningTo : null;

    /// <summary>Bound to the key button of <paramref name="action"/>.</summary>
    public void Choose(DrivingAction action)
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
        SettingsChanges.Of(Engine).Note();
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
        for (int i = 0; i < keyCaptions.Length && i < DrivingActions.All.Length; i++)
        {
            Key key = keys[DrivingActions.All[i].Action];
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

    /// <summary>The capture stops on its own too (a click away, the page closing), so the light follows it each frame.</summary>
    protected override void OnFrame()
    {
        DrivingAction? waiting = ListeningTo;
        if (waiting == _litFor)
        {
            return;
        }

        _litFor = waiting;
        for (int i = 0; i < keyFaces.Length && i < DrivingActions.All.Length; i++)
        {
            keyFaces[i].Color = DrivingActions.All[i].Action == waiting ? MenuStyle.Accent : MenuStyle.Button;
        }
    }

    private void Assign(Key key)
    {
        if (_listeningTo is not { } action || message is null)
        {
            return;
        }

        string? user = KeyBindings.Of(Engine).TryAssign(action, key);
        if (user is null)
        {
            SettingsChanges.Of(Engine).Note();
        }

        message.Value = user is null ? string.Empty : Say("keyTaken", [key.ToString(), Say(user, [])]);
        _listeningTo = null;
        ShowKeys();
    }

    private string Label(DrivingAction action) => Say(DrivingActions.Of(action).LabelKey, []);
}
