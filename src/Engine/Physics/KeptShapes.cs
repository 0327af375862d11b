using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The shapes a collider last built, kept for when it is built again from the same placement: an
/// object that is parked and brought back then allocates nothing. A body is built in two passes when
/// its centre comes from its shapes, so the last two placements are kept.
/// </summary>
internal sealed class KeptShapes
{
    private Build _newer = new();
    private Build _older = new();

    /// <summary>Adds the kept shapes of this placement to <paramref name="shapes"/>; false when there are none to reuse.</summary>
    public bool TryReuse(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Build? hit = _newer.Matches(offset, rotation, scale) ? _newer : _older.Matches(offset, rotation, scale) ? _older : null;
        if (hit is null)
        {
            return false;
        }

        for (int i = 0; i < hit.Shapes.Count; i++)
        {
            shapes.Add(hit.Shapes[i]);
        }

        return true;
    }

    /// <summary>Keeps <paramref name="shapes"/> from index <paramref name="from"/> on as the build of this placement.</summary>
    public void Keep(List<RigidBodyShape> shapes, int from, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // The older build's list is recycled for the newest one.
        (_newer, _older) = (_older, _newer);
        _newer.Valid = true;
        _newer.Offset = offset;
        _newer.Rotation = rotation;
        _newer.Scale = scale;
        _newer.Shapes.Clear();
        for (int i = from; i < shapes.Count; i++)
        {
            _newer.Shapes.Add(shapes[i]);
        }
    }

    /// <summary>The collider's own settings changed: nothing kept fits any more.</summary>
    public void Forget()
    {
        _newer.Valid = false;
        _older.Valid = false;
    }

    private sealed class Build
    {
        public readonly List<RigidBodyShape> Shapes = new();
        public bool Valid;
        public Vector3 Offset;
        public Quaternion Rotation;
        public Vector3 Scale;

        // A shape still on a body (or a build with none) is not reused.
        public bool Matches(Vector3 offset, Quaternion rotation, Vector3 scale)
        {
            if (!Valid || Shapes.Count == 0 || offset != Offset || rotation != Rotation || scale != Scale)
            {
                return false;
            }

            for (int i = 0; i < Shapes.Count; i++)
            {
                if (Shapes[i].RigidBody is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
