using CityDrive.Engine.Input;

namespace CityDrive.Game.Controls;

/// <summary>
/// One driving action: its name in the stored key bindings, the translation key of its label, the key
/// the player can move (<paramref name="DefaultKey"/>) and the fixed second key, the gamepad button or
/// trigger that works it, and its on-screen button (none for the halves of the steering).
/// </summary>
public readonly record struct DrivingActionInfo(
    DrivingAction Action,
    string StoredName,
    string LabelKey,
    Key DefaultKey,
    Key SecondKey = Key.None,
    string? Control = null,
    GamepadButton? PadButton = null,
    GamepadAxis? PadTrigger = null);
