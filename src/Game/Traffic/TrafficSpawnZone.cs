using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>The spawn zone: a large trigger sphere on a kinematic body that follows the player's car, refilled out of the player's sight.</summary>
public static class TrafficSpawnZone
{
    public const string Name = "AI_Controller";

    /// <summary>Where the zone waits until its first move to the player's car, far from every spawner.</summary>
    public static readonly Vector3 Parked = new(0f, -10000f, 0f);

    public static AI_Controller Build(GameEngine engine, Transform root, float radius)
    {
        SceneObject zone = engine.CreateObject(Name, root);
        zone.Layer = TrafficLayers.Zone;
        zone.Transform.Position = Parked;
        RigidBody body = zone.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SphereCollider sphere = zone.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        zone.Add<ZoneRefill>();
        return zone.Add<AI_Controller>();
    }
}
