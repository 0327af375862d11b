/*
 * Ties the city to the engine at registration: a scene factory builds the city's objects, and a
 * SceneLoaded handler, which ignores other build indices, then runs the authoring steps that need
 * those objects live.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Screens;

namespace CityDrive.Game.Scenes;

/// <summary>Registers the city scene and its templates.</summary>
public static class CityContent
{
    public const string MoneyBanner = "MoneyBanner";

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(MoneyBanner, CityHud.BuildMoneyBanner);
        engine.Scenes.Register(SceneIndices.City, "city", static (e, _) => CityScene.Build(e));
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex == SceneIndices.City)
            {
                CityScene.RunAuthoringSteps(engine);
            }
        };
    }
}
