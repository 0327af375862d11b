using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// While listening, takes the next key pressed, uses it up so that no shortcut acts on it as well,
/// and reports it. It sits first in its panel so it hears the key before the panel's buttons.
/// </summary>
public sealed class KeyCapture : UiControl
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public bool Listening { get; private set; }

    public event Action<Key>? OnKey;

    public void Listen() => Listening = true;

    public void Stop() => Listening = false;

    internal override void UpdateKeys(InputSystem input)
    {
        if (!Listening)
        {
            return;
        }

        foreach (Key key in AllKeys)
        {
            if (key != Key.None && input.GetKeyDown(key))
            {
                input.Consume(key);
                Listening = false;
                Raise(OnKey, key);
                return;
            }
        }
    }

    protected override void OnControlDisabled() => Listening = false;
}
