using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Progress;
using CityDrive.Game.World;

namespace CityDrive.Game.City;

/// <summary>
/// While the tank runs low, points the navigation marker at the nearest fuel pickup not yet taken, so
/// a player crawling on an empty tank knows where to go; otherwise the marker is hidden.
/// </summary>
public sealed class FuelGuide : Component
{
    public navtest? guide;
    public gameController? controller;

    /// <summary>The share of a full tank below which the marker shows.</summary>
    public float lowShare = 0.25f;

    private readonly List<bonusTrigger> _pickups = new();
    private readonly List<Collider?> _triggers = new();
    private Transform? _car;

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
        Show(low && _car is not null ? Nearest(_car.Position) : null);
    }

    private Transform? Nearest(Vector3 from)
    {
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < _pickups.Count; i++)
        {
            // A taken pickup switches its trigger off.
            if (!Liveness.Alive(_pickups[i]) || _triggers[i] is not { Enabled: true })
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(_pickups[i].Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                nearest = _pickups[i].Transform;
            }
        }

        return nearest;
    }

    private void Show(Transform? target)
    {
        if (guide is null)
        {
            return;
        }

        guide.target = target;
        SceneObject? marker = guide.marker?.SceneObject;
        if (marker is not null && marker.ActiveSelf != (target is not null))
        {
            marker.SetActive(target is not null);
        }
    }
}
