using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.GameFlow;

/// <summary>Authoring helper: drops a point onto whatever collider lies straight below it.</summary>
public static class AlignObjectToGround
{
    public static void AlingToGround(Transform sp) => AlingToGround(sp, 0.1f);

    public static void AlingToGround(Transform sp, float yOffset)
    {
        if (sp.SceneObject.Engine.Physics.Raycast(sp.Position, -Axis.Up, out RaycastHit hit, float.PositiveInfinity, Layers.AllMask))
        {
            sp.Position = hit.Point + new Vector3(0f, yOffset, 0f);
        }
    }
}
