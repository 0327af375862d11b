using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The spawn zone: a trigger volume that follows the player's car, switching traffic cars on as it
/// reaches their spawners and parking each car whose "AI" collider leaves it.
/// </summary>
public sealed class AI_Controller : Component
{
    public Transform? target;

    protected override void OnFirstFrame()
    {
        target ??= Engine.FindWithTag(CarTags.Player)?.Transform;
        if (target is null)
        {
            Engine.Log.Warning("spawn zone found no car tagged Player to follow", this);
        }
    }

    protected override void OnAfterFrame()
    {
        if (Liveness.Alive(target))
        {
            Transform.Position = target!.Position;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AiSpawner))
        {
            other.Get<AISpawner>()?.Action();
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AI))
        {
            other.Transform.Parent?.SceneObject.Get<CarTraffic_AI>()?.myID?.disAction();
        }
    }
}
