using CityDrive.Engine.Core;

namespace CityDrive.Game.Content.Placeholder;

/// <summary>Two small scenes that show the loop, loading and storage working before the real content.</summary>
public static class PlaceholderContent
{
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(0, "start", static (e, _) =>
        {
            var loader = e.CreateObject("loader").Add<LoadSceneAfterDelay>();
            loader.BuildIndex = 1;
            loader.DelaySeconds = 0.5f;
        });
        engine.Scenes.Register(1, "counter", static (e, _) => e.CreateObject("counter").Add<FrameCounter>());
    }
}
