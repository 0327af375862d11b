using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Owns one traffic car: remembers its home pose, switches it on when the spawn zone reaches this
/// spawner's volume (unless a traffic car stands on it) and parks it back home when asked.
/// </summary>
public sealed class AISpawner : Component
{
    public SceneObject? myCar;

    public Vector3 cashPos;

    public Quaternion cashRot = Quaternion.Identity;

    /// <summary>False while a traffic car's collider was last reported inside this volume.</summary>
    public bool canSpawn = true;

    public void Action()
    {
        if (canSpawn && Liveness.Alive(myCar))
        {
            myCar!.SetActive(true);
        }
    }

    public void disAction()
    {
        if (!Liveness.Alive(myCar))
        {
            return;
        }

        myCar!.SetActive(false);
        myCar.Transform.SetPositionAndRotation(cashPos, cashRot);
    }

    protected override void OnFirstFrame()
    {
        if (!Liveness.Alive(myCar))
        {
            Engine.Log.Error("traffic spawner without a car", this);
            return;
        }

        if (myCar!.Get<CarTraffic_AI>() is { } car)
        {
            car.myID = this;
        }

        cashPos = myCar.Transform.Position;
        cashRot = myCar.Transform.Rotation;
    }

    protected override void OnTriggerContinue(Collider other) => canSpawn = !other.SceneObject.CompareTag(TrafficTags.AI);
}
