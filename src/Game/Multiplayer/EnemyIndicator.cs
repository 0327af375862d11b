using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Multiplayer;

/// <summary>Slides an indicator sideways with how far the target is to the side of this object.</summary>
public sealed class EnemyIndicator : Component
{
    public Transform? enemy;
    public Transform? enemyTarget;
    public Vector2 relativePoint;

    protected override void OnFrame()
    {
        if (!Liveness.Alive(enemy) || !Liveness.Alive(enemyTarget))
        {
            return;
        }

        Vector3 local = Transform.InverseTransformPoint(enemyTarget!.DrawnPosition);
        relativePoint = new Vector2(local.X, local.Y);
        Vector3 at = enemy!.Position;
        enemy.Position = new Vector3(relativePoint.X, at.Y, at.Z);
    }
}
