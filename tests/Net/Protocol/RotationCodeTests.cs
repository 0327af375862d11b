/*
 * Measures what a rotation loses when RotationCode packs it into 32 bits and unpacks it again.
 * Chosen corner cases and 20,000 random rotations are judged by the angle between input and
 * result, not by their components, since q and -q are the same rotation. The last test gives
 * Encode broken quaternions and Decode arbitrary bits, and expects a valid rotation either way.
 */
using System.Numerics;
using CityDrive.Bench;
using CityDrive.Net.Protocol;

namespace CityDrive.Tests.Net.Protocol;

public class RotationCodeTests
{
    /// <summary>The largest error of the 4-byte rotation over all rotations (about 0.15 degrees on a car near upright).</summary>
    public const double MaxErrorDegrees = 0.25;

    public static TheoryData<string, Quaternion> Rotations => new()
    {
        { "identity", Quaternion.Identity },
        { "the identity's negation", new Quaternion(0f, 0f, 0f, -1f) },
        { "a quarter turn of yaw", Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f) },
        { "half a turn of yaw (x, y, z, w all but one zero)", Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f) },
        { "upside down", Quaternion.CreateFromYawPitchRoll(0.3f, 0f, MathF.PI) },
        { "four equal components", new Quaternion(0.5f, -0.5f, 0.5f, -0.5f) },
        { "not normalised", new Quaternion(0.2f, 1.3f, -0.4f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_rotation_comes_back_as_the_same_rotation_within_its_precision(string what, Quaternion rotation)
    {
        Quaternion decoded = RotationCode.Decode(RotationCode.Encode(rotation));
        Assert.True(RotationAngle.Degrees(rotation, decoded) < MaxErrorDegrees, what);
        // Holds for input of another length too: the last case has length sqrt(5.89), about 2.43,
        // and still comes back with length 1.
        Assert.Equal(1f, decoded.Length(), 5);
    }

    [Fact]
    public void Rotations_about_one_axis_come_back_exact_on_the_other_two_and_every_rotation_within_the_bound()
    {
        // Zero is a step of its own: a car level on the road stays level on the wire.
        Quaternion yaw = RotationCode.Decode(RotationCode.Encode(Quaternion.CreateFromYawPitchRoll(1.234f, 0f, 0f)));
        Assert.Equal(0f, yaw.X);
        Assert.Equal(0f, yaw.Z);

        // A fixed seed, so that a failure can be repeated.
        var random = new Random(7);
        double worst = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Four normally distributed values, once normalised, are spread evenly over all
            // rotations; uniform ones would crowd towards the corners of their cube.
            var q = Quaternion.Normalize(new Quaternion(Gauss(random), Gauss(random), Gauss(random), Gauss(random)));
            worst = Math.Max(worst, RotationAngle.Degrees(q, RotationCode.Decode(RotationCode.Encode(q))));
        }

        // The lower limit guards the test itself: a worst error of nearly 0 would mean that the
        // angle is not being measured.
        Assert.InRange(worst, 0.01, MaxErrorDegrees);
    }

    [Fact]
    public void What_cannot_be_a_rotation_goes_as_the_identity_and_any_bits_come_back_as_a_rotation()
    {
        // The default quaternion has length 0, so there is no direction to normalise.
        foreach (Quaternion broken in new[] { default, new Quaternion(float.NaN, 0f, 0f, 1f), new Quaternion(float.PositiveInfinity, 0f, 0f, 1f) })
        {
            Assert.Equal(Quaternion.Identity, RotationCode.Decode(RotationCode.Encode(broken)));
        }

        foreach (uint bits in new[] { 0u, uint.MaxValue, 0x3FFFFFFFu, 0xAAAAAAAAu, 0x7FEFFBFFu })
        {
            Quaternion q = RotationCode.Decode(bits);
            Assert.True(float.IsFinite(q.W) && MathF.Abs(q.Length() - 1f) < 1e-5f, bits.ToString("X8"));
        }
    }

    /// <summary>
    /// Box-Muller transform. NextDouble can return 0 but not 1, so subtracting it from 1 keeps the
    /// logarithm away from 0.
    /// </summary>
    private static float Gauss(Random random) =>
        (float)(Math.Sqrt(-2.0 * Math.Log(1.0 - random.NextDouble())) * Math.Cos(2.0 * Math.PI * random.NextDouble()));
}
