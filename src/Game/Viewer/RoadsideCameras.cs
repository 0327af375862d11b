using System.Numerics;
using CityDrive.Game.Map;

namespace CityDrive.Game.Viewer;

/// <summary>
/// Cameras on posts at the corners of the city's crossings, as a broadcast covers a street race: the
/// view stays on one post while the car comes and goes, and cuts to the next post once the car is
/// clearly nearer to it, so the car is watched past every corner.
/// </summary>
public sealed class RoadsideCameras
{
    /// <summary>How far up a post and off the crossing's middle the camera stands.</summary>
    public static readonly Vector3 PostOffset = new(6.5f, 5f, 6.5f);

    /// <summary>Another post takes over when the car is this share of the current post's distance from it, or closer.</summary>
    public const float CutShare = 0.7f;

    private readonly Vector3[] _posts;

    public RoadsideCameras(IReadOnlyList<Vector3> posts) => _posts = [.. posts];

    /// <summary>The index of the post filming now; -1 before the first car.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>How many times the view has cut to another post.</summary>
    public int Cuts { get; private set; }

    public Vector3 Post => _posts[Current];

    public int Count => _posts.Length;

    public static RoadsideCameras Of(CityMap map)
    {
        var posts = new List<Vector3>();
        foreach (CityJunction junction in map.Junctions)
        {
            posts.Add(junction.Center + PostOffset);
        }

        return new RoadsideCameras(posts);
    }

    /// <summary>Follows the car at <paramref name="car"/>; returns true when the view cut to another post.</summary>
    public bool Follow(Vector3 car)
    {
        if (_posts.Length == 0)
        {
            return false;
        }

        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _posts.Length; i++)
        {
            float distance = Vector3.DistanceSquared(_posts[i], car);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }

        if (Current < 0)
        {
            Current = nearest;
            return false;
        }

        if (nearest == Current || MathF.Sqrt(best) > CutShare * Vector3.Distance(_posts[Current], car))
        {
            return false;
        }

        Current = nearest;
        Cuts++;
        return true;
    }

    /// <summary>Starts afresh at the post nearest the car (after a jump in the replay or a change of car).</summary>
    public void Reset() => Current = -1;
}
