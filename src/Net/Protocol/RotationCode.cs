using System.Numerics;

namespace CityDrive.Net.Protocol;

/// <summary>
/// A rotation in 32 bits: which component of the unit quaternion is largest (2 bits) and the other
/// three in 10 bits each. The largest is rebuilt from the others, and its sign is made positive
/// first (q and -q are the same rotation). Any 32 bits decode to a rotation.
/// </summary>
internal static class RotationCode
{
    private const int Steps = 511;

    // The three smaller components of a unit quaternion lie within ±1/√2.
    private const float Range = 0.70710677f;

    public static uint Encode(Quaternion rotation)
    {
        float length = rotation.Length();
        Quaternion q = float.IsFinite(length) && length > 1e-6f ? rotation * (1f / length) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        float sign = c[largest] < 0f ? -1f : 1f;
        uint code = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i != largest)
            {
                code |= Quantise(c[i] * sign) << shift;
                shift -= 10;
            }
        }

        return code;
    }

    public static Quaternion Decode(uint code)
    {
        int largest = (int)(code >> 30);
        Span<float> c = stackalloc float[4];
        float sum = 0f;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i != largest)
            {
                c[i] = Restore((code >> shift) & 0x3FF);
                sum += c[i] * c[i];
                shift -= 10;
            }
        }

        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    // Zero is a step of its own, so rotations about one axis carry no error on the other two.
    private static uint Quantise(float component) =>
        (uint)(Steps + (int)MathF.Round(Math.Clamp(component / Range, -1f, 1f) * Steps));

    private static float Restore(uint bits) => (Math.Min((int)bits, 2 * Steps) - Steps) / (float)Steps * Range;
}
