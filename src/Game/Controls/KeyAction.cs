using CityDrive.Engine.Input;

namespace CityDrive.Game.Controls;

/// <summary>A keyboard action of the drive the player can move to another key: its stored name, its help text's key and its default key.</summary>
public readonly record struct KeyAction(string Id, string LabelKey, Key DefaultKey);
