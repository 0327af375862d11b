/*
 * Copies values component by component; both quaternion types take x, y, z, w in that order.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>Conversions between the engine's numeric types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    /// <summary>
    /// Abs is needed because q and -q are the same rotation. For a unit quaternion the limit means
    /// a turn below about 0.16 degrees.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;
}
