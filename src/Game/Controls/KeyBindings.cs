using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;

namespace CityDrive.Game.Controls;

/// <summary>
/// The keys the player drives with, stored under "keys" as "action=Key" pairs split by ';', each
/// action under its stored name. Every driving action has one key the player can move; the second
/// keys (the arrows, J/K for tilt) and the window's own keys stay, and a key in use anywhere is
/// refused. A stored pair that names no action or key, takes a key already given or the default key
/// of an action stored without one, is logged and the default kept.
/// </summary>
public sealed class KeyBindings
{
    private static readonly DrivingActionInfo[] Actions = DrivingActions.All;

    /// <summary>The time trial's restart: a fixed key, since it means nothing outside a trial.</summary>
    public const Key RestartTrial = Key.R;

    /// <summary>Keys that are not the player's to move: the actions' second keys, tilt, the time trial's restart, the frame rate, full screen and the screenshot.</summary>
    public static readonly Key[] FixedKeys = [.. SecondKeys(), Key.J, Key.K, RestartTrial, Key.F3, Key.F11, Key.F12];

    private readonly GameEngine _engine;
    private readonly Key[] _keys = new Key[Actions.Length];

    private KeyBindings(GameEngine engine) => _engine = engine;

    /// <summary>The engine's bindings, read from the store on first use.</summary>
    public static KeyBindings Of(GameEngine engine)
    {
        KeyBindings? bindings = engine.Services.Find<KeyBindings>();
        if (bindings is null)
        {
            bindings = new KeyBindings(engine);
            bindings.Read();
            engine.Services.Set(bindings);
        }

        return bindings;
    }

    public Key this[DrivingAction action] => _keys[(int)action];

    /// <summary>
    /// Gives <paramref name="action"/> the key; null when done (or the key is already its own), else the
    /// label key of what uses the key already, which keeps it.
    /// </summary>
    public string? TryAssign(DrivingAction action, Key key)
    {
        int index = (int)action;
        if (_keys[index] == key)
        {
            return null;
        }

        string? user = UserOf(key);
        if (user is not null)
        {
            return user;
        }

        _keys[index] = key;
        Save();
        return null;
    }

    /// <summary>The label key of what uses <paramref name="key"/>: an action, "keyFixed" for the keys that stay; null when it is free.</summary>
    public string? UserOf(Key key)
    {
        if (key == Key.None || Array.IndexOf(FixedKeys, key) >= 0)
        {
            return "keyFixed";
        }

        int user = Array.IndexOf(_keys, key);
        return user >= 0 ? Actions[user].LabelKey : null;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            _keys[i] = Actions[i].DefaultKey;
        }

        _engine.Preferences.DeleteKey(PrefKeys.Keys);
    }

    private static IEnumerable<Key> SecondKeys()
    {
        foreach (DrivingActionInfo action in Actions)
        {
            if (action.SecondKey != Key.None)
            {
                yield return action.SecondKey;
            }
        }
    }

    private void Save()
    {
        var text = new StringBuilder();
        for (int i = 0; i < Actions.Length; i++)
        {
            text.Append(i == 0 ? "" : ";").Append(Actions[i].StoredName).Append('=').Append(_keys[i]);
        }

        _engine.Preferences.Set(PrefKeys.Keys, text.ToString());
    }

    private void Read()
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            _keys[i] = Actions[i].DefaultKey;
        }

        string stored = _engine.Preferences.Get(PrefKeys.Keys);
        if (stored.Length == 0)
        {
            return;
        }

        var given = new Key[Actions.Length];
        foreach (string pair in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            int index = parts.Length == 2 ? Array.FindIndex(Actions, a => a.StoredName == parts[0].Trim()) : -1;
            if (index < 0 || !Enum.TryParse(parts[1].Trim(), out Key key) || !Enum.IsDefined(key) || key == Key.None
                || Array.IndexOf(FixedKeys, key) >= 0 || Array.IndexOf(given, key) >= 0)
            {
                _engine.Log.Warning($"stored key binding \"{pair}\" is not usable; that action keeps its default key");
                continue;
            }

            given[index] = key;
        }

        for (int i = 0; i < Actions.Length; i++)
        {
            _keys[i] = given[i] != Key.None ? given[i] : Actions[i].DefaultKey;
        }

        // Every action keeps a key: a stored key that takes the default of an action stored without one
        // gives way and goes back to its own default, which may in turn free another.
        for (int i = 0; i < Actions.Length; i++)
        {
            int holder = given[i] == Key.None ? OtherHolder(i) : -1;
            if (holder >= 0)
            {
                _engine.Log.Warning($"stored key {given[holder]} of \"{Actions[holder].StoredName}\" is the default key of \"{Actions[i].StoredName}\", which has no other; \"{Actions[holder].StoredName}\" keeps its default key");
                given[holder] = Key.None;
                _keys[holder] = Actions[holder].DefaultKey;
                i = -1;
            }
        }
    }

    private int OtherHolder(int action)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i != action && _keys[i] == _keys[action])
            {
                return i;
            }
        }

        return -1;
    }
}
