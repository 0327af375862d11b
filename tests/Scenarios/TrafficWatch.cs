using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// Watches every traffic car of a drive each frame: that it keeps to the carriageway, that it never
/// drives clean through a stop zone whose light is not green, and how many cars are live and where.
/// A car that has been in a collision with another car is left out until it is parked again: the
/// player may have shoved it (or shoved a car into it) anywhere, and a car pushed past its next node
/// turns back for it.
/// </summary>
internal sealed class TrafficWatch
{
    private const float HalfLength = 2.1f;


    private readonly CityMap _map;
    private readonly List<AISpawner> _spawners = new();
    private readonly List<Zone> _zones = new();

    public TrafficWatch(GameEngine engine, CityMap map)
    {
        _map = map;
        engine.FindAll(_spawners, includeInactive: true);
        foreach (AISpawner spawner in _spawners)
        {
            spawner.myCar!.Add<KnockProbe>();
        }

        var lights = new List<TrafficLight>();
        engine.FindAll(lights, includeInactive: true);
        var boxes = new List<BoxCollider>();
        foreach (TrafficLight light in lights)
        {
            boxes.Clear();
            light.SceneObject.GetAll(boxes);
            foreach (BoxCollider box in boxes)
            {
                _zones.Add(new Zone(light, box));
            }
        }
    }

    public IReadOnlyList<AISpawner> Spawners => _spawners;

    public int StopZoneCount => _zones.Count;

    public List<string> OffRoad { get; } = new();

    public List<string> RedRuns { get; } = new();

    /// <summary>Times a car stood waiting for a light that was not green.</summary>
    public int StoppedAtRed { get; private set; }

    public int MostLive { get; private set; }

    public float FarthestLive { get; private set; }

    public HashSet<CarTraffic_AI> EverLive { get; } = new();

    /// <summary>Cars knocked by another car, counted once per time they were live.</summary>
    public int Knocked { get; private set; }

    private readonly HashSet<CarTraffic_AI> _knocked = new();

    public void Check(Vector3 player, float time)
    {
        int live = 0;
        foreach (AISpawner spawner in _spawners)
        {
            SceneObject car = spawner.myCar!;
            CarTraffic_AI ai = car.Get<CarTraffic_AI>()!;
            if (!car.ActiveInHierarchy)
            {
                _knocked.Remove(ai);
                foreach (Zone zone in _zones)
                {
                    zone.Forget(ai);
                }

                continue;
            }

            live++;
            EverLive.Add(ai);
            Vector3 p = car.Transform.Position;
            FarthestLive = MathF.Max(FarthestLive, Flat(p - player).Length());
            if (car.Get<KnockProbe>()!.Knocked && _knocked.Add(ai))
            {
                Knocked++;
            }

            if (_knocked.Contains(ai))
            {
                foreach (Zone zone in _zones)
                {
                    zone.Forget(ai);
                }

                continue;
            }
            if (!OnCarriageway(p) && OffRoad.Count < 20)
            {
                OffRoad.Add($"{car.Name} at {p} ({time:F1} s)");
            }

            Vector3 nose = p + (Flat(car.Transform.Forward) * HalfLength);
            bool standing = Flat(ai.driver!.rigidbody!.Velocity).Length() < 0.2f;
            foreach (Zone zone in _zones)
            {
                if (zone.RanRed(ai, nose) && RedRuns.Count < 20)
                {
                    RedRuns.Add($"{car.Name} through {zone.Light.SceneObject.Transform.Parent!.SceneObject.Name} ({time:F1} s)");
                }

                if (standing && zone.Waiting(ai))
                {
                    StoppedAtRed++;
                }
            }
        }

        MostLive = Math.Max(MostLive, live);
    }

    /// <summary>The car's centre on a road or crossing tile, between the kerbs and clear of the pavement corners.</summary>
    private bool OnCarriageway(Vector3 p)
    {
        if (!_map.TryGetTileAt(p, out int c, out int r) || p.Y > 0.5f)
        {
            return false;
        }

        CityTile tile = _map.GetTile(c, r);
        Vector3 local = p - _map.TileCenter(c, r);
        float edge = _map.LaneWidth;
        return tile.Kind switch
        {
            CityTileKind.Road => MathF.Abs(tile.Axis == CityAxis.EastWest ? local.Z : local.X) <= edge,
            CityTileKind.Crossing => MathF.Abs(local.X) <= edge || MathF.Abs(local.Z) <= edge,
            _ => false,
        };
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// One stop zone in world space. A car that comes up to the zone while its light is not green (its
    /// nose short of the zone's entry edge) must stop before the road it crosses. A car already in the
    /// zone when the light changes may be too close to stop and clears the crossing instead.
    /// </summary>
    private sealed class Zone
    {
        /// <summary>Distance from the junction's centre to the edge of the road being crossed, and a little more.</summary>
        private const float CrossingRoad = 4.5f;

        private readonly Vector3 _junction;
        private readonly Vector3 _travel;
        private readonly Vector3 _right;
        private readonly float _entry;
        private readonly float _halfWidth;
        private readonly HashSet<CarTraffic_AI> _held = new();
        private readonly HashSet<CarTraffic_AI> _stood = new();

        public Zone(TrafficLight light, BoxCollider box)
        {
            Light = light;
            _junction = light.Transform.Position;
            Vector3 center = light.Transform.TransformPoint(box.Center);
            Vector3 outward = Flat(center - _junction);
            _travel = MathF.Abs(outward.X) > MathF.Abs(outward.Z) ? new Vector3(-MathF.Sign(outward.X), 0f, 0f) : new Vector3(0f, 0f, -MathF.Sign(outward.Z));
            _right = CityMap.RightOf(_travel);
            float depth = Vector3.Dot(box.Size, Vector3.Abs(_travel));
            _entry = Before(center) + (depth * 0.5f);
            _halfWidth = Vector3.Dot(box.Size, Vector3.Abs(_right)) * 0.5f;
            _laneCenter = Vector3.Dot(center - _junction, _right);
        }

        public TrafficLight Light { get; }

        private readonly float _laneCenter;

        /// <summary>Follows a car's nose; true when a car that had to stop for this light went on into the crossing.</summary>
        public bool RanRed(CarTraffic_AI car, Vector3 nose)
        {
            if (Light.green)
            {
                _held.Clear();
                _stood.Clear();
                return false;
            }

            bool inLane = MathF.Abs(Vector3.Dot(nose - _junction, _right) - _laneCenter) <= _halfWidth
                && Vector3.Dot(Flat(car.Transform.Forward), _travel) > 0.7f;
            float before = Before(nose);
            if (inLane && before >= _entry)
            {
                _held.Add(car);
            }

            return _held.Contains(car) && before < CrossingRoad && _held.Remove(car);
        }

        public void Forget(CarTraffic_AI car)
        {
            _held.Remove(car);
            _stood.Remove(car);
        }

        /// <summary>True the first time in this red phase that a car held by it stands still.</summary>
        public bool Waiting(CarTraffic_AI car) => _held.Contains(car) && _stood.Add(car);

        private float Before(Vector3 p) => Vector3.Dot(_junction - p, _travel);
    }
}
