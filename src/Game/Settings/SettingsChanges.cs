using CityDrive.Engine.Core;

namespace CityDrive.Game.Settings;

/// <summary>
/// How many times in this run the player changed a setting on a settings page, held in the engine's
/// services across scene loads: a drive in which one changed ends on no natural break for an advert.
/// </summary>
public sealed class SettingsChanges
{
    public int Count { get; private set; }

    public static SettingsChanges Of(GameEngine engine) => engine.Services.GetOrAdd<SettingsChanges>();

    public void Note() => Count++;
}
