using CityDrive.Engine.Core;

namespace CityDrive.Game.Demo;

/// <summary>Logs "demo scene N ready" on the scene's first frame; the window tests wait for that line.</summary>
public sealed class DemoSceneReady : Component
{
    protected override void OnFirstFrame() => Engine.Log.Info($"demo scene {SceneObject.Scene?.BuildIndex} ready");
}
