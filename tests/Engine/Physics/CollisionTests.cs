/*
 * Drops a box onto a static slab and checks how many collision callbacks come and what they carry.
 * Contact probes record the callbacks while PhysicsFixture.Steps runs the engine, and the asserts
 * read those records afterwards. The probes are added before the steps, because they hold just
 * what arrives while they are attached.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class CollisionTests
{
    [Fact]
    public void Collision_begin_comes_once_per_contact_to_both_sides_and_the_body()
    {
        using var game = new TestGame();
        BoxCollider ground = PhysicsFixture.Ground(game);
        ContactProbe groundProbe = ground.SceneObject.Add<ContactProbe>();
        SceneObject crate = game.Engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        // The collider sits on a child and the body on its parent, so one contact has three
        // listeners: the slab, the child and the parent. The slab's record names the child, since
        // the probe notes the collider's object and not the body's.
        SceneObject shell = game.Engine.CreateObject("Shell", crate.Transform);
        shell.Add<BoxCollider>();
        ContactProbe shellProbe = shell.Add<ContactProbe>();
        crate.Add<RigidBody>();
        ContactProbe crateProbe = crate.Add<ContactProbe>();

        PhysicsFixture.Steps(game, 200);

        foreach (ContactProbe probe in new[] { groundProbe, shellProbe, crateProbe })
        {
            Assert.Equal(1, probe.Count("collision"));
        }

        Assert.Equal("Shell", groundProbe.Events[0].Other);
        Assert.Equal("Ground", crateProbe.Events[0].Other);
        // The crate's copy is seen from its own side: the normal points from the ground to the
        // crate, and the velocity is the crate's relative to the ground, hence negative y.
        Collision hit = crateProbe.Collisions[0];
        Assert.True(hit.Normal.Y > 0.9f, $"the crate is pushed up, normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -1f, $"the crate came down, relative velocity {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.Equal(1, game.Engine.Physics.CollisionContactCount);
    }

    [Fact]
    public void A_second_landing_after_a_bounce_clear_of_the_ground_begins_again()
    {
        using var game = new TestGame();
        BoxCollider ground = PhysicsFixture.Ground(game);
        ContactProbe groundProbe = ground.SceneObject.Add<ContactProbe>();
        RigidBody crate = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 1f, 0f));

        PhysicsFixture.Steps(game, 60);
        // At 6 m/s the crate rises about 36 / (2 * 9.81) = 1.8 m and is back after about 1.2 s,
        // well within 120 steps of 0.02 s.
        crate.Velocity = new Vector3(0f, 6f, 0f);
        PhysicsFixture.Steps(game, 120);

        Assert.Equal(2, groundProbe.Count("collision"));
    }
}
