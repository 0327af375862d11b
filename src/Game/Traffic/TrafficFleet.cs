using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Map;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Spreads the traffic cars over the paths, each parked at a home on its lane between crossings and
/// owned by a spawner standing over that home. Cars start parked: the spawn zone brings them in.
/// </summary>
public static class TrafficFleet
{
    /// <summary>
    /// The spawner's volume lies inside the body of its car at home: a traffic car driving over the home
    /// passes through it and blocks a spawn there, and whenever the zone reaches the volume it already
    /// holds the car's "AI" collider, so the car it switches on is inside the zone and is parked again
    /// when it leaves (a car switched on outside the zone would never be).
    /// </summary>
    public static readonly Vector3 SpawnerSize = new(1.2f, 0.6f, 3.4f);

    public static List<AISpawner> Build(GameEngine engine, Transform root, CityMap map, IReadOnlyList<carPath> paths, int carCount)
    {
        var fleet = new Fleet(engine, root, map, carCount);

        // Around every start the refill needs homes to bring cars back to, wherever the even spread leaves
        // few; one more around each start in turn, so the starts share what the fleet has.
        for (int wanted = 1; wanted <= TrafficContentSettings.HomesAroundSpawn; wanted++)
        {
            foreach (CityMarker spawn in map.SpawnPoints)
            {
                fleet.PlaceAround(spawn.Position, paths, wanted, carCount);
            }
        }

        int[] shares = Shares(paths, carCount - fleet.Spawners.Count);
        for (int p = 0; p < paths.Count; p++)
        {
            fleet.Place(paths[p], shares[p]);
        }

        // Routes that ran out of room hand their cars to routes that still have some.
        for (int p = 0; p < paths.Count && fleet.Spawners.Count < carCount; p++)
        {
            fleet.Place(paths[p], carCount - fleet.Spawners.Count);
        }

        if (fleet.Spawners.Count < carCount)
        {
            engine.Log.Warning($"the traffic routes have room for {fleet.Spawners.Count} of {carCount} traffic cars");
        }

        return fleet.Spawners;
    }

    private static AISpawner Spawn(GameEngine engine, Transform root, carPath path, int at, int index)
    {
        Transform[] nodes = path.checkPoint;
        int next = (at + 1) % nodes.Length;
        Vector3 home = nodes[at].Position;
        Quaternion heading = Transform.LookRotation(nodes[next].Position - home, Axis.Up);

        SceneObject car = engine.Clone(TrafficCarTemplate.Name, home, heading, root)!;
        car.Name = $"traffic car {index}";
        CarTraffic_AI ai = car.Get<CarTraffic_AI>()!;
        ai.wayRoot = path;
        ai.curTarget = next;
        ai.canMove = true;
        car.SetActive(false);

        SceneObject spawnerObject = engine.CreateObject($"spawner {index}", root);
        spawnerObject.Tag = TrafficTags.AiSpawner;
        spawnerObject.Layer = TrafficLayers.Spawners;
        spawnerObject.Transform.SetPositionAndRotation(home, heading);
        BoxCollider volume = spawnerObject.Add<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = SpawnerSize;
        volume.Center = TrafficCarTemplate.Layout.BodyCenter;
        AISpawner spawner = spawnerObject.Add<AISpawner>();
        spawner.myCar = car;
        return spawner;
    }

    /// <summary>The cars placed so far and where they rest.</summary>
    private sealed class Fleet(GameEngine engine, Transform root, CityMap map, int capacity)
    {
        private readonly List<Vector3> _homes = new(capacity);

        public List<AISpawner> Spawners { get; } = new(capacity);

        /// <summary>Up to <paramref name="count"/> cars spread evenly along the path, each on the next free node.</summary>
        public void Place(carPath path, int count)
        {
            List<int> candidates = Candidates(path, map);
            int next = 0;
            for (int n = 0; n < count; n++)
            {
                int k = Math.Max(next, n * candidates.Count / count);
                while (k < candidates.Count && TooClose(path.checkPoint[candidates[k]].Position))
                {
                    k++;
                }

                if (k >= candidates.Count)
                {
                    return;
                }

                _homes.Add(path.checkPoint[candidates[k]].Position);
                Spawners.Add(Spawn(engine, root, path, candidates[k], Spawners.Count));
                next = k + 1;
            }
        }

        /// <summary>
        /// Adds homes in the refill's ring around <paramref name="point"/> until it holds <paramref name="wanted"/>,
        /// each on the free node farthest from the homes so far; never more than <paramref name="capacity"/> in all.
        /// </summary>
        public void PlaceAround(Vector3 point, IReadOnlyList<carPath> paths, int wanted, int capacity)
        {
            int have = _homes.Count(h => InRing(point, h));
            while (have < wanted && Spawners.Count < capacity)
            {
                (carPath? path, int node, float spread) best = (null, -1, 0f);
                foreach (carPath path in paths)
                {
                    foreach (int k in Candidates(path, map))
                    {
                        Vector3 at = path.checkPoint[k].Position;
                        float spread = _homes.Count == 0 ? float.MaxValue : _homes.Min(h => Vector3.Distance(h, at));
                        if (InRing(point, at) && spread >= TrafficContentSettings.HomeSpacing && spread > best.spread)
                        {
                            best = (path, k, spread);
                        }
                    }
                }

                if (best.path is null)
                {
                    return;
                }

                _homes.Add(best.path.checkPoint[best.node].Position);
                Spawners.Add(Spawn(engine, root, best.path, best.node, Spawners.Count));
                have++;
            }
        }

        private static bool InRing(Vector3 point, Vector3 home)
        {
            float distance = Vector3.Distance(point, home);
            return distance >= TrafficContentSettings.RefillNear && distance <= TrafficContentSettings.RefillFar;
        }

        private bool TooClose(Vector3 home)
        {
            foreach (Vector3 taken in _homes)
            {
                if (Vector3.Distance(taken, home) < TrafficContentSettings.HomeSpacing)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Nodes where a car can rest: clear of every crossing, so never in a stop zone or a turn, and clear
    /// of the player's spawn points, so no car is switched on inside the player's car or parked ahead of it as a drive starts.
    /// </summary>
    private static List<int> Candidates(carPath path, CityMap map)
    {
        var candidates = new List<int>();
        Transform[] nodes = path.checkPoint;
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 at = nodes[i].Position;
            if (!map.Junctions.Any(j => Vector3.Distance(j.Center, at) < TrafficContentSettings.HomeClearance)
                && !map.SpawnPoints.Any(s => Vector3.Distance(s.Position, at) < TrafficContentSettings.SpawnPointClearance || InLaneAhead(s, at)))
            {
                candidates.Add(i);
            }
        }

        return candidates;
    }

    /// <summary>On the spawn's own lane within <see cref="TrafficContentSettings.SpawnLaneClearance"/> ahead of it, where a parked car would stand in the way of a start.</summary>
    private static bool InLaneAhead(CityMarker spawn, Vector3 at)
    {
        Vector3 offset = at - spawn.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        float along = Vector3.Dot(offset, forward);
        float across = MathF.Abs(Vector3.Dot(offset, CityMap.RightOf(forward)));
        return along > 0f && along < TrafficContentSettings.SpawnLaneClearance && across < TrafficContentSettings.Lanes.LaneOffset;
    }

    /// <summary>Cars per path in proportion to its length in nodes (largest remainders get the odd ones).</summary>
    private static int[] Shares(IReadOnlyList<carPath> paths, int carCount)
    {
        int total = paths.Sum(p => p.checkPoint.Length);
        var shares = new int[paths.Count];
        if (total == 0)
        {
            return shares;
        }

        var remainders = new (double Left, int Path)[paths.Count];
        for (int p = 0; p < paths.Count; p++)
        {
            double exact = (double)carCount * paths[p].checkPoint.Length / total;
            shares[p] = (int)exact;
            remainders[p] = (exact - shares[p], p);
        }

        Array.Sort(remainders, (a, b) => b.Left.CompareTo(a.Left));
        int left = carCount - shares.Sum();
        for (int i = 0; i < left; i++)
        {
            shares[remainders[i].Path]++;
        }

        return shares;
    }
}
