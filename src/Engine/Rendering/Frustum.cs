/*
 * Tests boxes against a camera's view volume so that what lies outside can be skipped.
 * FromViewProjection takes the planes from the matrix once, and Intersects then checks a box
 * against each, stopping at the first it lies wholly behind.
 */
using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>The six planes of a view volume, taken from a row-vector view-projection matrix.</summary>
internal struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with a matrix column.
        // Being inside means -w <= x <= w, so w + x >= 0 gives the left plane and w - x >= 0 the
        // right; y and z work alike.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = ToPlane(c4 + c1),
            _right = ToPlane(c4 - c1),
            _bottom = ToPlane(c4 + c2),
            _top = ToPlane(c4 - c2),
            _near = ToPlane(c4 + c3),
            _far = ToPlane(c4 - c3),
        };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds box)
    {
        Vector3 center = box.Center;
        Vector3 extents = box.Extents;
        return Inside(_left, center, extents) && Inside(_right, center, extents)
            && Inside(_bottom, center, extents) && Inside(_top, center, extents)
            && Inside(_near, center, extents) && Inside(_far, center, extents);
    }

    private static bool Inside(in Plane p, Vector3 center, Vector3 extents)
    {
        // The box's half-size along the normal. For normal (1, 0, 0), D = 5, centre x = -6 and
        // extent 2, the sum is -6 + 5 + 2 = 1, so the box is kept. Only the sign counts, so the
        // planes need no normalising.
        float reach = (MathF.Abs(p.Normal.X) * extents.X) + (MathF.Abs(p.Normal.Y) * extents.Y) + (MathF.Abs(p.Normal.Z) * extents.Z);
        return Vector3.Dot(p.Normal, center) + p.D + reach >= 0f;
    }

    private static Plane ToPlane(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
