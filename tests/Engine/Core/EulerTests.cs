/*
 * Checks the conversion between Euler angles in degrees and quaternions in both directions. Angles
 * read back are compared after wrapping to 0 to 360, and rotations by their dot product.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Tests.Engine.Core;

public class EulerTests
{
    /// <summary>
    /// Pitch is read back within 90 degrees of level, then wrapped. 135 has the same sine as 45 and
    /// reads as 45; 200 folds to -20 and reads as 340.
    /// </summary>
    [Theory]
    [InlineData(45f, 45f)]
    [InlineData(135f, 45f)]
    [InlineData(200f, 340f)]
    [InlineData(270f, 270f)]
    [InlineData(90f, 90f)]
    [InlineData(-30f, 330f)]
    public void The_pitch_of_a_pure_x_rotation_reads_back_folded(float turned, float expected)
    {
        Vector3 read = Euler.FromQuaternion(Euler.ToQuaternion(turned, 0f, 0f));
        Assert.Equal(expected, read.X, 3);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 181f, 5f)]
    [InlineData(0f, 359.5f, 270f)]
    [InlineData(80f, 90f, 0f)]
    public void Angles_round_trip_into_0_to_360(float x, float y, float z)
    {
        Vector3 read = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        foreach (float a in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(a, 0f, 359.9999f);
        }

        // A quaternion and its negation are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(read), Euler.ToQuaternion(x, y, z)) is > 0.99999f or < -0.99999f, $"read back {read}");
        Assert.Equal(Euler.Wrap360(x), read.X, 2);
        Assert.Equal(Euler.Wrap360(y), read.Y, 2);
        Assert.Equal(Euler.Wrap360(z), read.Z, 2);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right_and_rotations_compose_y_x_z()
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0));
        Assert.Equal(1f, f.X, 5);

        // In System.Numerics the right-hand factor of a product applies first, so this rolls by
        // 15, pitches by 30 and then yaws by 90.
        Quaternion composed = Euler.ToQuaternion(0, 90, 0) * Euler.ToQuaternion(30, 0, 0) * Euler.ToQuaternion(0, 0, 15);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, Euler.ToQuaternion(30, 90, 15))) > 0.99999f);
    }
}
