namespace CityDrive.Game.GameFlow;

/// <summary>The mode chosen last, shared by the menu and the city for the whole run; never stored.</summary>
public sealed class GameModeSettings
{
    public GameMode gameMode;
}
