using CityDrive.Engine.Core;

namespace CityDrive.Game.Scenes;

/// <summary>Registers the main menu scene.</summary>
public static class MenuContent
{
    public const int SceneIndex = 0;

    /// <summary>The game's name, the same in every language.</summary>
    public const string GameName = "CityDrive";

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(SceneIndex, "main menu", static (e, _) => MenuScene.Build(e));
}
