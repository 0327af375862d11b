using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>A car's icon on the minimap; detached so it keeps level, and gone once its car is.</summary>
public sealed class minimapCarIcon : MinimapFollower
{
    protected override void OnFirstFrame()
    {
        Transform.SetParent(null, keepWorldPose: true);
        cashPos = Transform.Position;
        cashRot = Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        if (!Liveness.Alive(target))
        {
            Engine.Destroy(SceneObject);
            return;
        }

        Follow(target!);
    }
}
