using System.Numerics;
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
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"moving at {box.Velocity}");
    }
}
