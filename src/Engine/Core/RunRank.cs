using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine.Core;

/// <summary>
/// Where a component type's callbacks stand: 0 for a type that runs before nothing, one below the
/// lowest of the types it runs before otherwise. Found once per type; a loop of orders is logged and broken.
/// </summary>
internal static class RunRank
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int Of(Type type, Logger log)
    {
        if (Cache.TryGetValue(type, out int rank))
        {
            return rank;
        }

        rank = Find(type, new List<Type>(), log);
        Cache.TryAdd(type, rank);
        return rank;
    }

    private static int Find(Type type, List<Type> path, Logger log)
    {
        if (path.Contains(type))
        {
            log.Error($"{type.Name} is asked to run before itself through {string.Join(", ", path.ConvertAll(t => t.Name))}; that order is left out");
            return 0;
        }

        path.Add(type);
        int rank = 0;
        foreach (RunsBeforeAttribute order in type.GetCustomAttributes<RunsBeforeAttribute>(inherit: true))
        {
            rank = Math.Min(rank, Find(order.Other, path, log) - 1);
        }

        path.RemoveAt(path.Count - 1);
        return rank;
    }
}
