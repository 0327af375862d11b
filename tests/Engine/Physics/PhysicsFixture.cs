/*
 * Builds the slabs, boxes and triggers the physics tests share, and moves the engine on by an
 * exact number of steps. The builders return the collider or body, from which a test reaches the
 * object to add probes or change its layer. Steps drives the frames, and StepIndex turns the clock
 * into the step number that ContactProbe records.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Ground(TestGame game, float size = 200f, int layer = Layers.Default)
    {
        SceneObject ground = game.Engine.CreateObject("Ground");
        ground.Layer = layer;
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0. Resting heights and ray
        // distances in the tests count on this.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = ground.Add<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static RigidBody Box(TestGame game, string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        SceneObject obj = game.Engine.CreateObject(name);
        obj.Transform.Position = position;
        BoxCollider box = obj.Add<BoxCollider>();
        // Without a size the box is a 1 m cube, which rests on the ground with its centre at 0.5.
        box.Size = size ?? Vector3.One;
        RigidBody body = obj.Add<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Adds no body, so the trigger stays where it is put.
    /// </summary>
    public static BoxCollider Trigger(TestGame game, string name, Vector3 position, Vector3 size)
    {
        SceneObject obj = game.Engine.CreateObject(name);
        obj.Transform.Position = position;
        BoxCollider box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>The physics step being run, counted from 1 (contact callbacks come before the clock advances).</summary>
    public static int StepIndex(GameEngine engine) =>
        (int)MathF.Round(engine.Clock.FixedTime / engine.Clock.FixedDeltaTime) + 1;

    /// <summary>Runs whole frames until the engine has taken the given number of physics steps.</summary>
    public static void Steps(TestGame game, int steps)
    {
        // A frame as long as the fixed step makes one frame equal one step; another frame length
        // would break the step counts the tests are worked out from. Zero or fewer steps run
        // nothing.
        float dt = game.Engine.Clock.FixedDeltaTime;
        for (int i = 0; i < steps; i++)
        {
            game.Engine.RunFrame(dt);
            game.Engine.EndFrame();
        }
    }
}
