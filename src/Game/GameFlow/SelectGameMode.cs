using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>The main menu's mode buttons; loading the city is the load button's job.</summary>
public sealed class SelectGameMode : Component
{
    public GameModeSettings gameModeSettings = null!;

    public void SelectFreeGame() => gameModeSettings.gameMode = GameMode.Free;

    public void SelectTrafficGame() => gameModeSettings.gameMode = GameMode.Traffic;

    public void SelectNetworkGame() => gameModeSettings.gameMode = GameMode.Network;

    public void SelectOfflineGame() => gameModeSettings.gameMode = GameMode.Offline;
}
