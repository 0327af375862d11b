using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Progress;
using CityDrive.Game.World;

namespace CityDrive.Game.City;

/// <summary>
/// While the tank runs low, points the navigation marker along the roads to the nearest fuel pickup
/// not yet taken: at the next turn of the shortest road path, or at the pickup once the way runs
/// straight, so a player crawling on an empty tank knows where to go; otherwise the marker is hidden.
/// </summary>
public sealed class FuelGuide : Component
{
    public navtest? guide;
    public gameController? controller;

    /// <summary>The roads of the city the pickups lie in.</summary>
    public RoadPaths? roads;

    /// <summary>Where the marker points: moved to the next turn (or the pickup) each frame.</summary>
    public Transform? waypoint;

    /// <summary>The share of a full tank below which the marker shows.</summary>
    public float lowShare = 0.25f;

    private readonly List<bonusTrigger> _pickups = new();
    private readonly List<Collider?> _triggers = new();
    private Transform? _car;

    /// <summary>The pickup the marker leads to; null while it is hidden.</summary>
    public Transform? Pickup { get; private set; }

    protected override void OnFirstFrame()
    {
        Engine.FindAll(_pickups);
        _pickups.RemoveAll(pickup => pickup.mode != bonusTrigger.tMode.fuel);
        foreach (bonusTrigger pickup in _pickups)
        {
            _triggers.Add(pickup.Get<Collider>());
        }

        Show(null);
    }

    protected override void OnFrame()
    {
        if (guide is null || controller is null)
        {
            return;
        }

        if (!Liveness.Alive(_car))
        {
            _car = Engine.FindWithTag(CarTags.Player)?.Transform;
        }

        bool low = controller.fuel < controller.fuelMax * lowShare;
        Show(low && _car is not null ? Lead(_car.Position) : null);
    }

    /// <summary>Moves the waypoint on the way to the nearest untaken pickup by road; null when none is reachable.</summary>
    private Transform? Lead(Vector3 from)
    {
        Pickup = null;
        if (roads is null || waypoint is null)
        {
            return null;
        }

        roads.ClearGoals();
        bool any = false;
        for (int i = 0; i < _pickups.Count; i++)
        {
            if (Untaken(i))
            {
                any |= roads.AddGoal(_pickups[i].Transform.Position);
            }
        }

        if (!any || !roads.TryFind(from, out Vector3 goal, out Vector3 turn))
        {
            return null;
        }

        Pickup = PickupAt(goal);
        waypoint.Position = turn == goal && Pickup is not null ? Pickup.Position : turn;
        return waypoint;
    }

    /// <summary>The untaken pickup nearest the goal tile's centre (the one on that tile).</summary>
    private Transform? PickupAt(Vector3 tileCenter)
    {
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < _pickups.Count; i++)
        {
            if (!Untaken(i))
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(_pickups[i].Transform.Position, tileCenter);
            if (distance < best)
            {
                best = distance;
                nearest = _pickups[i].Transform;
            }
        }

        return nearest;
    }

    // A taken pickup switches its trigger off.
    private bool Untaken(int index) => Liveness.Alive(_pickups[index]) && _triggers[index] is { Enabled: true };

    private void Show(Transform? target)
    {
        if (guide is null)
        {
            return;
        }

        guide.target = target;
        if (target is null)
        {
            Pickup = null;
        }

        SceneObject? marker = guide.marker?.SceneObject;
        if (marker is not null && marker.ActiveSelf != (target is not null))
        {
            marker.SetActive(target is not null);
        }
    }
}
