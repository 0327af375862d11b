/*
 * Casts rays down from y = 10 at simple scenes and checks which collider is reported and how far
 * away. The cases cover reach, layer masks, triggers, shapes around the origin, moved objects and
 * unusable directions. Distances follow from the fixture's ground top at y = 0. Most scenes are
 * queried without a step having run, so new colliders have to be visible to rays at once.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class RaycastTests
{
    private const int WallLayer = 9;

    /// <summary>A ray from 10 m up, straight down, onto a 1 m crate (top at 1) on a wall layer above the ground (top at 0).</summary>
    [Theory]
    [InlineData(float.PositiveInfinity, Layers.AllMask, "Crate", 9f)]
    [InlineData(float.PositiveInfinity, ~(1 << WallLayer), "Ground", 10f)]
    [InlineData(float.PositiveInfinity, 1 << WallLayer, "Crate", 9f)]
    [InlineData(9.5f, ~(1 << WallLayer), null, 0f)]
    [InlineData(8.5f, Layers.AllMask, null, 0f)]
    [InlineData(float.PositiveInfinity, 0, null, 0f)]
    public void Rays_stop_at_the_nearest_collider_in_reach_on_the_mask(float maxDistance, int mask, string? expected, float distance)
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        SceneObject crate = game.Engine.CreateObject("Crate");
        crate.Layer = WallLayer;
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.Add<BoxCollider>();

        // The direction has length 2 on purpose: the distance must come out in metres, 9 to the
        // crate and not 4.5. With the wall layer masked out, a reach of 9.5 ends short of the
        // ground at 10, and 8.5 ends short of the crate.
        bool found = game.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), out RaycastHit hit, maxDistance, mask);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.Collider.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(10f - distance, hit.Point.Y, 3);
            Assert.Equal(Axis.Up, hit.Normal);
        }
    }

    [Fact]
    public void Triggers_the_ignore_layer_and_shapes_around_the_origin_are_passed_through()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        // From the top down, the ray starts inside Around (8 to 11), then meets Hidden (top 6.5),
        // the trigger (top 4) and the ground (0).
        PhysicsFixture.Trigger(game, "Zone", new Vector3(0f, 3f, 0f), new Vector3(2f));
        SceneObject hidden = game.Engine.CreateObject("Hidden");
        hidden.Layer = Layers.IgnoreRaycast;
        hidden.Transform.Position = new Vector3(0f, 6f, 0f);
        hidden.Add<BoxCollider>();
        SceneObject around = game.Engine.CreateObject("Around");
        around.Transform.Position = new Vector3(0f, 9.5f, 0f);
        around.Add<BoxCollider>().Size = new Vector3(3f);

        Assert.True(game.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axis.Up, out RaycastHit hit));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        // The full mask includes the layer that the default mask leaves out, so Hidden now stops
        // the ray, while the shape around the origin is still passed through.
        Assert.True(game.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axis.Up, out hit, layerMask: Layers.AllMask));
        Assert.Equal("Hidden", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Rays_see_bodies_where_the_simulation_put_them_and_statics_where_code_put_them()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody crate = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 5f, 0f));
        // Used here as a 1 m static cube, which starts buried in the big slab with its top level
        // with it.
        BoxCollider post = PhysicsFixture.Ground(game, size: 1f);
        post.SceneObject.Name = "Post";

        PhysicsFixture.Steps(game, 150);
        Assert.True(game.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axis.Up, out RaycastHit hit));
        Assert.Equal("Crate", hit.Collider.SceneObject.Name);
        Assert.Equal(crate, hit.RigidBody);
        // The crate has landed with its top at 1, so the ray travels 9 m; one decimal allows for
        // slight sinking in.
        Assert.Equal(9f, hit.Distance, 1);

        post.Transform.Position = new Vector3(20f, 3f, 0f);
        // The step comes between moving the static collider and querying it. Its top is now at
        // 3.5, hence 6.5 m; had it stayed behind, the ray would find the slab at 10 m.
        PhysicsFixture.Steps(game, 1);
        Assert.True(game.Engine.Physics.Raycast(new Vector3(20f, 10f, 0f), -Axis.Up, out hit));
        Assert.Equal("Post", hit.Collider.SceneObject.Name);
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Degenerate_rays_hit_nothing(float x, float y, float z)
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);

        // Neither a zero nor a NaN direction can be normalised, so the answer is no hit and no
        // exception. The line below does the same for a sound direction with no reach.
        Assert.False(game.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), new Vector3(x, y, z), out _));
        Assert.False(game.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Axis.Up, out _, maxDistance: 0f));
    }
}
