using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>Two colliders in contact, ordered by their serial numbers so that lists sort and compare.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public long Key;
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Made once: sorting with a comparer struct would wrap it in a new delegate every call.</summary>
    public static readonly Comparison<ContactPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    public static long MakeKey(Collider a, Collider b) => ((long)a.Serial << 32) | (uint)b.Serial;
}
