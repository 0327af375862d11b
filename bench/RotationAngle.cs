using System.Numerics;

namespace CityDrive.Bench;

/// <summary>The angle between two rotations, for measuring what the wire does to them.</summary>
internal static class RotationAngle
{
    // In doubles from the relative rotation's vector part: an arc cosine of a float dot product cannot resolve a tenth of a degree.
    public static double Degrees(Quaternion a, Quaternion b)
    {
        double la = Math.Sqrt(((double)a.X * a.X) + ((double)a.Y * a.Y) + ((double)a.Z * a.Z) + ((double)a.W * a.W));
        double lb = Math.Sqrt(((double)b.X * b.X) + ((double)b.Y * b.Y) + ((double)b.Z * b.Z) + ((double)b.W * b.W));
        double ax = a.X / la, ay = a.Y / la, az = a.Z / la, aw = a.W / la;
        double bx = b.X / lb, by = b.Y / lb, bz = b.Z / lb, bw = b.W / lb;

        // conjugate(a) * b
        double w = (aw * bw) + (ax * bx) + (ay * by) + (az * bz);
        double x = (aw * bx) - (ax * bw) - (ay * bz) + (az * by);
        double y = (aw * by) + (ax * bz) - (ay * bw) - (az * bx);
        double z = (aw * bz) - (ax * by) + (ay * bx) - (az * bw);
        return 2.0 * Math.Atan2(Math.Sqrt((x * x) + (y * y) + (z * z)), Math.Abs(w)) * (180.0 / Math.PI);
    }
}
