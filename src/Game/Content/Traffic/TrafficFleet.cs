using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Content.City;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Content.Traffic;

/// <summary>
/// Spreads the traffic cars over the paths, each parked at a home on its lane between crossings and
/// owned by a spawner standing over that home. Cars start parked: the spawn zone brings them in.
/// </summary>
public static class TrafficFleet
{
    /// <summary>The spawner's volume covers the car's footprint, so a traffic car driving over it blocks a spawn there.</summary>
    public static readonly Vector3 SpawnerSize = new(2.6f, 2f, 5f);

    public static List<AISpawner> Build(GameEngine engine, Transform root, CityMap map, IReadOnlyList<carPath> paths, int carCount)
    {
        var spawners = new List<AISpawner>(carCount);
        var homes = new List<Vector3>(carCount);
        int[] shares = Shares(paths, carCount);
        for (int p = 0; p < paths.Count; p++)
        {
            List<int> candidates = Candidates(paths[p], map);
            int placed = 0;
            int next = 0;
            for (int n = 0; n < shares[p]; n++)
            {
                // Evenly along the route, moving on to the next free node when one is taken.
                int k = Math.Max(next, n * candidates.Count / shares[p]);
                while (k < candidates.Count && TooClose(homes, paths[p].checkPoint[candidates[k]].Position))
                {
                    k++;
                }

                if (k >= candidates.Count)
                {
                    break;
                }

                homes.Add(paths[p].checkPoint[candidates[k]].Position);
                spawners.Add(Spawn(engine, root, paths[p], candidates[k], spawners.Count));
                placed++;
                next = k + 1;
            }

            if (placed < shares[p])
            {
                engine.Log.Warning($"route {paths[p].Name} has room for {placed} of its {shares[p]} traffic cars");
            }
        }

        return spawners;
    }

    private static bool TooClose(List<Vector3> homes, Vector3 home)
    {
        foreach (Vector3 taken in homes)
        {
            if (Vector3.Distance(taken, home) < TrafficContentSettings.HomeSpacing)
            {
                return true;
            }
        }

        return false;
    }

    private static AISpawner Spawn(GameEngine engine, Transform root, carPath path, int at, int index)
    {
        Transform[] nodes = path.checkPoint;
        int next = (at + 1) % nodes.Length;
        Vector3 home = nodes[at].Position;
        Quaternion heading = Transform.LookRotation(nodes[next].Position - home, Vector3.UnitY);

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
        volume.Center = new Vector3(0f, SpawnerSize.Y * 0.5f, 0f);
        AISpawner spawner = spawnerObject.Add<AISpawner>();
        spawner.myCar = car;
        return spawner;
    }

    /// <summary>Nodes where a car can rest: clear of every crossing, so never in a stop zone or a turn.</summary>
    private static List<int> Candidates(carPath path, CityMap map)
    {
        var candidates = new List<int>();
        Transform[] nodes = path.checkPoint;
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 at = nodes[i].Position;
            if (!map.Junctions.Any(j => Vector3.Distance(j.Center, at) < TrafficContentSettings.HomeClearance))
            {
                candidates.Add(i);
            }
        }

        return candidates;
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
