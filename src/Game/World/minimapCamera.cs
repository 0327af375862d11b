using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>The minimap camera: waits where it was placed until the scene gives it a car to follow.</summary>
public sealed class minimapCamera : MinimapFollower
{
    protected override void OnFirstFrame()
    {
        cashPos = Transform.Position;
        cashRot = Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        if (Liveness.Alive(target))
        {
            Follow(target!);
        }
    }
}
