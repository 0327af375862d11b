/*
 * Checks that a pair of layers can be told to ignore each other, and that this can be undone.
 * Bodies on the two layers are dropped over a slab, and their height after 100 steps shows whether
 * the slab held them. The layer rules and the objects' layers are set before the first step, so no
 * contact can form under other settings.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class LayerCollisionTests
{
    private const int Cars = 9;
    private const int Ghosts = 10;

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_report_no_contacts()
    {
        using var game = new TestGame();
        PhysicsWorld physics = game.Engine.Physics;
        physics.IgnoreLayerCollision(Cars, Ghosts);
        // Asked in the opposite order to the call above, since the rule belongs to the pair and
        // not to a direction. A layer ignoring another still collides with itself, which is what
        // lets the crate land further down.
        Assert.True(physics.GetIgnoreLayerCollision(Ghosts, Cars));
        Assert.False(physics.GetIgnoreLayerCollision(Cars, Cars));

        BoxCollider ground = PhysicsFixture.Ground(game, layer: Cars);
        ContactProbe groundProbe = ground.SceneObject.Add<ContactProbe>();
        RigidBody ghost = PhysicsFixture.Box(game, "Ghost", new Vector3(0f, 2f, 0f));
        ghost.SceneObject.Layer = Ghosts;
        RigidBody crate = PhysicsFixture.Box(game, "Crate", new Vector3(3f, 2f, 0f));
        crate.SceneObject.Layer = Cars;
        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", new Vector3(0f, -3f, 0f), new Vector3(4f));
        zone.SceneObject.Layer = Cars;

        PhysicsFixture.Steps(game, 100);

        // 100 steps are 2 s, so a free fall from y = 2 covers about 19.6 m and ends near -17.6,
        // while the crate on the slab's own layer stops with its centre at 0.5.
        Assert.True(ghost.Transform.Position.Y < -10f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.DoesNotContain(groundProbe.Events, e => e.Other == "Ghost");
        Assert.Contains(groundProbe.Events, e => e.Other == "Crate");
        Assert.Empty(zone.SceneObject.Get<ContactProbe>()?.Events ?? new());
    }

    [Fact]
    public void Collisions_come_back_when_the_pair_is_no_longer_ignored_and_bad_layers_are_refused()
    {
        using var game = new TestGame();
        PhysicsWorld physics = game.Engine.Physics;
        physics.IgnoreLayerCollision(Cars, Ghosts);
        physics.IgnoreLayerCollision(Cars, Ghosts, ignore: false);
        // Layer 40 lies beyond the 32 bits of an int layer mask. The call is refused with an error
        // in the log instead of an exception, and the pair still reads as not ignored.
        physics.IgnoreLayerCollision(40, 1);

        Assert.False(physics.GetIgnoreLayerCollision(Cars, Ghosts));
        Assert.False(physics.GetIgnoreLayerCollision(40, 1));
        Assert.True(game.Log.Contains(LogLevel.Error, "layers 40 and 1"));

        PhysicsFixture.Ground(game, layer: Cars);
        RigidBody ghost = PhysicsFixture.Box(game, "Ghost", new Vector3(0f, 2f, 0f));
        ghost.SceneObject.Layer = Ghosts;
        PhysicsFixture.Steps(game, 100);
        // Half the height of the 1 m box above the slab's top at 0, so the restored pair really
        // collides and does not just read as restored.
        Assert.InRange(ghost.Transform.Position.Y, 0.4f, 0.6f);
    }
}
