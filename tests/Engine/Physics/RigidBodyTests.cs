/*
 * Checks how single bodies behave in small scenes: falling and resting, forces, teleporting,
 * kinematic pushing, switching off and on, and sleeping. Each test makes its own game, places
 * boxes through PhysicsFixture, runs a number of fixed steps of 0.02 s and compares the result
 * with values worked out by hand. Gravity is on unless a test sets it to zero, and ground exists
 * only where a test adds it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody box = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 3f, 0f));

        PhysicsFixture.Steps(game, 25);
        Assert.True(box.Transform.Position.Y < 2.5f, $"still at {box.Transform.Position}");

        PhysicsFixture.Steps(game, 200);
        // A 1 m box at rest has its centre at 0.5; the range allows for a little sinking in or
        // hovering.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"moving at {box.Velocity}");
    }

    [Fact]
    public void A_box_rests_on_a_triangle_mesh_ground_too()
    {
        using var game = new TestGame();
        SceneObject ground = game.Engine.CreateObject("Ground");
        ground.Add<MeshCollider>().SetMesh(
            new[] { new Vector3(-50f, 0f, -50f), new Vector3(50f, 0f, -50f), new Vector3(50f, 0f, 50f), new Vector3(-50f, 0f, 50f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        RigidBody box = PhysicsFixture.Box(game, "Crate", new Vector3(0.3f, 2f, -0.2f));

        PhysicsFixture.Steps(game, 200);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // The mesh has no rigid body on its object, so it counts as static and reports none
        // attached.
        Assert.Null(ground.Get<MeshCollider>()!.AttachedRigidBody);
    }

    /// <summary>A 2 kg body in zero gravity gets 10 units along x for one step of 0.02 s.</summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float expectedSpeed)
    {
        using var game = new TestGame();
        game.Engine.Physics.Gravity = Vector3.Zero;
        RigidBody body = PhysicsFixture.Box(game, "Puck", Vector3.Zero, mass: 2f);
        PhysicsFixture.Steps(game, 1);

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        PhysicsFixture.Steps(game, 1);

        // Force gives 10 / 2 kg * 0.02 s = 0.1 and Acceleration leaves out the mass, 10 * 0.02 =
        // 0.2. Impulse leaves out the time, 10 / 2 = 5, and VelocityChange leaves out both.
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Another step without a new push must keep the speed: a force acts for one step and is
        // then used up.
        PhysicsFixture.Steps(game, 1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void A_push_off_centre_turns_the_body_about_its_centre_of_mass()
    {
        using var game = new TestGame();
        game.Engine.Physics.Gravity = Vector3.Zero;
        RigidBody body = PhysicsFixture.Box(game, "Plank", Vector3.Zero, new Vector3(4f, 0.2f, 1f));
        body.CenterOfMass = new Vector3(1f, 0f, 0f);
        PhysicsFixture.Steps(game, 1);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.WorldCenterOfMass);

        // The push lands 1 m along x from the centre of mass. The arm (1, 0, 0) crossed with (0,
        // 0, 1) is (0, -1, 0), so the spin about y has to be negative.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        PhysicsFixture.Steps(game, 50);

        // Impulse 1 at 1 m from the centre: it spins about y and the centre drifts at 1 m/s along z.
        Assert.True(body.AngularVelocity.Y < -0.1f, $"spin {body.AngularVelocity}");
        Assert.Equal(1f, body.WorldCenterOfMass.Z, 2);
        // The centre of mass keeps its x because the body turns about it; the transform's own
        // origin circles around it.
        Assert.Equal(1f, body.WorldCenterOfMass.X, 2);
        // At the centre of mass the spin adds nothing, so the point velocity is the plain linear
        // velocity.
        Assert.Equal(1f, body.GetPointVelocity(body.WorldCenterOfMass).Z, 3);
    }

    [Fact]
    public void Moving_the_transform_teleports_and_teleport_stops_the_body()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody box = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 0.5f, 0f));
        box.Velocity = new Vector3(3f, 0f, 0f);
        PhysicsFixture.Steps(game, 2);

        box.Transform.Position = new Vector3(40f, 5f, 0f);
        PhysicsFixture.Steps(game, 1);
        // Compared to whole units only, since the box keeps its speed and slides on a little
        // during the step.
        Assert.Equal(40f, box.Transform.Position.X, 0);
        Assert.True(box.Velocity.X > 1f, "moving the transform keeps the body's speed");

        box.Teleport(new Vector3(-20f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Axis.Up, 1f));
        // Checked before any step runs: Teleport clears the velocity at once, unlike setting the
        // transform position above.
        Assert.Equal(Vector3.Zero, box.Velocity);
        PhysicsFixture.Steps(game, 20);
        Assert.Equal(-20f, box.Transform.Position.X, 2);
        // For a turn by angle a, W is cos(a / 2), so twice its arc cosine gives back the 1 radian.
        Assert.Equal(1f, 2f * MathF.Acos(box.Transform.Rotation.W), 2);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_follows_its_targets_exactly()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody crate = PhysicsFixture.Box(game, "Crate", new Vector3(3f, 0.5f, 0f));
        RigidBody plough = PhysicsFixture.Box(game, "Plough", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 3f));
        plough.IsKinematic = true;

        for (int i = 1; i <= 100; i++)
        {
            // The target moves 0.05 m per step, which is 2.5 m/s, and reaches x = 5 at the
            // hundredth step.
            plough.MovePosition(new Vector3(0.05f * i, 0.6f, 0f));
            PhysicsFixture.Steps(game, 1);
        }

        Assert.Equal(5f, plough.Transform.Position.X, 2);
        // The plough's front face ends at 5.5, so a crate pushed ahead of it has its centre near
        // 6; one that was passed through would still be near 3.
        Assert.True(crate.Transform.Position.X > 5.4f, $"crate left at {crate.Transform.Position}");
        // Without new targets the plough has to stop, not coast on with the speed of its last
        // move.
        PhysicsFixture.Steps(game, 10);
        Assert.Equal(Vector3.Zero, plough.Velocity);
    }

    [Fact]
    public void Switching_a_body_off_leaves_its_colliders_static_and_back_on_makes_them_fall()
    {
        using var game = new TestGame();
        RigidBody box = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 5f, 0f));
        box.Enabled = false;
        PhysicsFixture.Steps(game, 50);
        // An exact comparison is right here, because a body that is switched off is not moved at
        // all.
        Assert.Equal(5f, box.Transform.Position.Y);
        Assert.Null(box.SceneObject.Get<BoxCollider>()!.AttachedRigidBody);
        // The ray still hits, so the collider stays in the world although its body is off.
        Assert.True(game.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axis.Up, out _));

        box.Enabled = true;
        PhysicsFixture.Steps(game, 50);
        // There is no ground, so one second of falling from 5 takes the box below 1.
        Assert.True(box.Transform.Position.Y < 1f, $"still at {box.Transform.Position}");
        Assert.Same(box, box.SceneObject.Get<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_parked_body_comes_back_with_the_shapes_it_had_until_its_collider_changes()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody box = PhysicsFixture.Box(game, "Car", new Vector3(0f, 3f, 0f));
        SceneObject part = game.Engine.CreateObject("Bumper");
        part.Transform.SetParent(box.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        part.Add<BoxCollider>().Size = new Vector3(1f, 0.2f, 0.2f);
        PhysicsFixture.Steps(game, 5);
        BoxCollider hull = box.SceneObject.Get<BoxCollider>()!;
        // The shape objects are kept to compare by reference: getting the same instance back shows
        // that it was reused and not built again.
        var first = new List<object> { hull.Shapes[0], part.Get<BoxCollider>()!.Shapes[0] };

        // The second round shows that a reused shape survives being parked again.
        for (int round = 0; round < 2; round++)
        {
            box.SceneObject.SetActive(false);
            PhysicsFixture.Steps(game, 2);
            box.SceneObject.SetActive(true);
            PhysicsFixture.Steps(game, 2);
            Assert.Same(first[0], hull.Shapes[0]);
            Assert.Same(first[1], part.Get<BoxCollider>()!.Shapes[0]);
        }

        // The reused shapes must still collide, so the box has to come to rest on the ground as
        // usual.
        PhysicsFixture.Steps(game, 100);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        hull.Size = new Vector3(2f, 1f, 1f);
        PhysicsFixture.Steps(game, 1);
        Assert.NotSame(first[0], hull.Shapes[0]);
        // The widened hull reaches x = 1. A ray at 0.9 would miss the earlier half-width of 0.5,
        // so the hit proves that the new shape is in the world.
        Assert.Same(hull, game.Engine.Physics.Raycast(new Vector3(0.9f, 10f, 0f), -Axis.Up, out RaycastHit hit) ? hit.Collider : null);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_given_a_speed()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody box = PhysicsFixture.Box(game, "Crate", new Vector3(0f, 0.5f, 0f));
        PhysicsFixture.Steps(game, 200);
        // Without this check the test could pass on a body that never slept.
        Assert.True(box.IsSleeping);

        box.Velocity = new Vector3(0f, 3f, 0f);
        PhysicsFixture.Steps(game, 10);

        Assert.False(box.IsSleeping);
        // 0.2 s at 3 m/s lifts the box from 0.5 by less than 0.6 m, as gravity takes part of it,
        // so 0.8 leaves some margin.
        Assert.True(box.Transform.Position.Y > 0.8f, $"still at {box.Transform.Position}");
    }
}
