/*
 * Registers MenuScene.Build under the main menu's scene index, through a static lambda that
 * captures nothing.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Scenes;

/// <summary>Registers the main menu scene.</summary>
public static class MenuContent
{
    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(SceneIndices.MainMenu, "main menu", static (e, _) => MenuScene.Build(e));
}
