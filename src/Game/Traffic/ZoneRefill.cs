using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Keeps the spawn zone lived in while the player waits or circles: a spawner inside the zone whose car
/// is parked brings it back once the car's home is out of the player's view and far enough from the
/// player. Sits on the zone's object, next to <see cref="AI_Controller"/>, and measures from the target
/// that one follows. A car comes back only well inside the zone's sphere, so the zone sees it leave.
/// </summary>
public sealed class ZoneRefill : Component
{
    /// <summary>Homes nearer the player than this stay empty, seen or not.</summary>
    public float minDistance = TrafficContentSettings.RefillNear;

    /// <summary>A live traffic car nearer a home than this keeps its car parked, so two never overlap.</summary>
    public float homeClearance = 8f;

    /// <summary>Part of the screen's size beyond its edges that still counts as seen (a car is long).</summary>
    public float viewMargin = 0.1f;

    /// <summary>Heights above a home, at its middle and both ends, that the player must not see.</summary>
    public float sightHeight = 1.2f;

    public float carHalfLength = 2.1f;

    /// <summary>Layers that hide a home from the camera: the city's ground and buildings.</summary>
    public int occluders = Layers.Mask(Layers.Default);

    public Camera? view;

    private AI_Controller? _zone;
    private SphereCollider? _sphere;

    private readonly List<AISpawner> _inside = new();
    private readonly List<AISpawner> _all = new();

    protected override void OnFirstFrame()
    {
        _zone = Get<AI_Controller>();
        _sphere = Get<SphereCollider>();
        view ??= Engine.FindWithTag(Camera.MainCameraTag)?.Get<Camera>();
        Engine.FindAll(_all, includeInactive: true);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AiSpawner) && other.Get<AISpawner>() is { } spawner && !_inside.Contains(spawner))
        {
            _inside.Add(spawner);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AiSpawner) && other.Get<AISpawner>() is { } spawner)
        {
            _inside.Remove(spawner);
        }
    }

    protected override void OnAfterFrame()
    {
        if (_zone?.target is not { } target || !Liveness.Alive(target) || _sphere is null)
        {
            return;
        }

        // The zone may have jumped with its target this frame, ahead of the contacts that tell which spawners it holds.
        Vector3 player = target.Position;
        float reach = _sphere.Radius - carHalfLength;
        for (int i = 0; i < _inside.Count; i++)
        {
            AISpawner spawner = _inside[i];
            if (spawner.myCar is not { ActiveSelf: false } || spawner.IsDestroyed)
            {
                continue;
            }

            Vector3 home = spawner.cashPos;
            float distance = Vector3.DistanceSquared(home, player);
            if (distance >= minDistance * minDistance && distance <= reach * reach && HomeIsClear(home) && !Seen(home, spawner.cashRot))
            {
                spawner.Action();
            }
        }
    }

    protected override void OnDisable() => _inside.Clear();

    /// <summary>Any of the car's middle and ends at home on the screen with nothing of the city between.</summary>
    private bool Seen(Vector3 home, Quaternion heading)
    {
        if (!Liveness.Alive(view) || !view!.IsActiveAndEnabled)
        {
            return false;
        }

        Vector3 up = new(0f, sightHeight, 0f);
        Vector3 along = Vector3.Transform(new Vector3(0f, 0f, carHalfLength), heading);
        return Visible(home + up) || Visible(home + up + along) || Visible(home + up - along);
    }

    private bool Visible(Vector3 point)
    {
        if (!OnScreen(point))
        {
            return false;
        }

        Vector3 eye = view!.Transform.Position;
        Vector3 toPoint = point - eye;
        return !Engine.Physics.Raycast(eye, toPoint, out _, toPoint.Length(), occluders);
    }

    private bool OnScreen(Vector3 point)
    {
        Vector3 screen = view!.WorldToScreenPoint(point);
        Rect r = view.PixelRect;
        float mx = r.Width * viewMargin;
        float my = r.Height * viewMargin;
        return screen.Z > 0f && screen.X >= r.X - mx && screen.X <= r.X + r.Width + mx && screen.Y >= r.Y - my && screen.Y <= r.Y + r.Height + my;
    }

    private bool HomeIsClear(Vector3 home)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            SceneObject? car = _all[i].myCar;
            if (car is { ActiveInHierarchy: true } && Vector3.DistanceSquared(car.Transform.Position, home) < homeClearance * homeClearance)
            {
                return false;
            }
        }

        return true;
    }
}
