using System.Globalization;
using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>Holds the spawn points of the local car: the children of its object, in child order.</summary>
public sealed class SpawnRoot : Component
{
    public Transform[] spawns = [];

    /// <summary>A spawn point drawn at random; null, after logging, when there is none.</summary>
    public Transform? GetRandomSpawnPoint()
    {
        if (spawns.Length == 0)
        {
            Engine.Log.Error("SpawnRoot has no spawn points; the car cannot be spawned", SceneObject.Name);
            return null;
        }

        return spawns[Engine.Random.Range(0, spawns.Length)];
    }

    /// <summary>Authoring step: takes the children as the spawn points, names them in order and sets each on the ground.</summary>
    public void UpdateSpawnPoints()
    {
        int n = Transform.ChildCount;
        spawns = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            Transform child = Transform.GetChild(i);
            spawns[i] = child;
            child.SceneObject.Name = "SpawnPoint_" + i.ToString(CultureInfo.InvariantCulture);
            AlignObjectToGround.AlingToGround(child);
        }
    }
}
