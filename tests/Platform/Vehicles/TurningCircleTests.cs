using System.Numerics;
using CityDrive.Engine.Physics;
using CityDrive.Platform.Vehicles;
using Xunit.Abstractions;

namespace CityDrive.Tests.Platform.Vehicles;

/// <summary>The circle a car traces at full lock: tight at walking pace, held by the tyres at speed.</summary>
public sealed class TurningCircleTests
{
    private readonly ITestOutputHelper _output;

    public TurningCircleTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void At_walking_pace_full_lock_turns_the_outer_front_tyre_on_a_circle_of_10_5_to_11_5_m(float steer)
    {
        using var track = new TestTrack();
        float diameter = Circle(track, speed: 5f / 3.6f, steer, seconds: 40f);
        _output.WriteLine($"walking pace, steer {steer}: {diameter:F2} m");
        Assert.InRange(diameter, 10.5f, 11.5f);
    }

    [Fact]
    public void At_60_kmh_full_lock_runs_wide_on_the_tyres_grip_without_spinning_or_scrubbing_off_the_speed()
    {
        using var track = new TestTrack();
        float diameter = Circle(track, speed: 60f / 3.6f, steer: 1f, seconds: 20f);
        float speed = track.Car.ForwardSpeed * 3.6f;
        _output.WriteLine($"60 km/h: {diameter:F2} m at {speed:F1} km/h");
        Assert.InRange(diameter, 85f, 100f);
        Assert.InRange(speed, 55f, 61f);
    }

    /// <summary>Drives at <paramref name="speed"/> with the wheel held at <paramref name="steer"/>; the diameter the outer front tyre traces over the last full lap.</summary>
    private static float Circle(TestTrack track, float speed, float steer, float seconds)
    {
        VehiclePhysicsController car = track.Car;
        car.MaxForwardSpeed = speed;
        track.Drive(MathF.Max(2f, speed / 2f), throttle: 1f);
        PhysicsWheel outer = steer > 0f ? car.FrontLeft! : car.FrontRight!;
        var points = new List<Vector2>();
        track.Drive(seconds, throttle: 1f, steer: steer, each: () => points.Add(new Vector2(outer.Transform.Position.X, outer.Transform.Position.Z)));

        // Once the turn has settled the tyre runs on a circle: the one through three points of its second
        // half, taken from the first of them (the track lies far from the origin, where floats are coarse).
        Vector2 a = Vector2.Zero, b = points[(points.Count * 3) / 4] - points[points.Count / 2], c = points[^1] - points[points.Count / 2];
        float d = 2f * ((a.X * (b.Y - c.Y)) + (b.X * (c.Y - a.Y)) + (c.X * (a.Y - b.Y)));
        Vector2 center = new(
            ((a.LengthSquared() * (b.Y - c.Y)) + (b.LengthSquared() * (c.Y - a.Y)) + (c.LengthSquared() * (a.Y - b.Y))) / d,
            ((a.LengthSquared() * (c.X - b.X)) + (b.LengthSquared() * (a.X - c.X)) + (c.LengthSquared() * (b.X - a.X))) / d);
        return 2f * Vector2.Distance(center, a);
    }
}
