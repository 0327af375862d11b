/*
 * Lists the modes GameModeSettings can hold; Free, being zero, is its initial value.
 */
namespace CityDrive.Game.GameFlow;

public enum GameMode
{
    Free = 0,
    Traffic = 1,
    Network = 2,
    Offline = 3,
}
