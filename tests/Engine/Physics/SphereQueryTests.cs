/*
 * Sweeps and places balls in a small scene to check the distances, layer mask and ignored body of
 * the sphere queries. The constructor builds a new scene for each data row, with a static crate on
 * its own layer, a kinematic car and the ground. No test steps the world, so the queries have to
 * find objects that were only just placed.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>Balls moved and placed among a 1 m crate (top at 1), a 1 m body at x = 5 and the ground (top at 0).</summary>
public sealed class SphereQueryTests : IDisposable
{
    private const int WallLayer = 9;
    private readonly TestGame _game = new();
    private readonly RigidBody _car;

    public SphereQueryTests()
    {
        PhysicsFixture.Ground(_game);
        SceneObject crate = _game.Engine.CreateObject("Crate");
        // Its own layer lets a mask leave out the crate while the ground below it can still be
        // hit.
        crate.Layer = WallLayer;
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.Add<BoxCollider>();
        _car = PhysicsFixture.Box(_game, "Car", new Vector3(5f, 0.5f, 0f));
        _car.IsKinematic = true;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The distance is how far the centre travels: from 10 down to 1.5 is 8.5 for the crate, and
    /// from 3 to 4.2 is 1.2 for the car's face at 4.5. A ball that overlaps at the start hits at 0,
    /// even when moving away.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0.5f, Layers.AllMask, false, "Crate", 8.5f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0.5f, ~(1 << WallLayer), false, "Ground", 9.5f)]
    [InlineData(3f, 0.5f, 0f, 1f, 0f, 0.3f, Layers.AllMask, false, "Car", 1.2f)]
    [InlineData(3f, 0.5f, 0f, 1f, 0f, 0.3f, Layers.AllMask, true, null, 0f)]
    [InlineData(0f, 1.2f, 0f, 0f, 1f, 0.5f, Layers.AllMask, false, "Crate", 0f)]
    [InlineData(0f, 1.2f, 0f, 0f, 1f, 0.1f, Layers.AllMask, false, null, 0f)]
    public void A_moved_ball_stops_where_it_first_touches_a_collider_on_the_mask(
        float x, float y, float z, float dx, float dy, float radius, int mask, bool ignoreCar, string? expected, float distance)
    {
        bool found = _game.Engine.Physics.SphereCast(
            new Vector3(x, y, z), radius, new Vector3(dx, dy, 0f), out RaycastHit hit, 20f, mask, ignoreCar ? _car : null);

        Assert.Equal(expected, found ? hit.Collider.SceneObject.Name : null);
        Assert.Equal(distance, found ? hit.Distance : 0f, 2);
    }

    /// <summary>
    /// At height 1.2 the crate's top is 0.2 away, so radius 0.3 reaches it and radius 0 does not;
    /// at 1.5 the gap of 0.5 is too wide. Radius 0 tests a single point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, Layers.AllMask, false, true)]
    [InlineData(0f, 1.2f, 0f, Layers.AllMask, false, false)]
    [InlineData(0f, 1.2f, 0.3f, Layers.AllMask, false, true)]
    [InlineData(0f, 1.5f, 0.3f, Layers.AllMask, false, false)]
    [InlineData(0f, 0.5f, 0f, ~(1 << WallLayer), false, false)]
    [InlineData(5f, 0.5f, 0f, Layers.AllMask, false, true)]
    [InlineData(5f, 0.5f, 0f, Layers.AllMask, true, false)]
    public void A_placed_ball_overlaps_only_the_colliders_it_reaches(float x, float y, float radius, int mask, bool ignoreCar, bool overlaps)
    {
        Assert.Equal(overlaps, _game.Engine.Physics.CheckSphere(new Vector3(x, y, 0f), radius, mask, ignoreCar ? _car : null));
    }
}
