/*
 * Plays whole engine frames at chosen frame times and compares the drawn pose of a box with its
 * physics pose. Puck makes a box without gravity or drag that moves along x at Speed, Run plays
 * the frames, and two small components move their object from the frame callback or from the
 * physics step callback. Since nothing slows the box, expected positions are simply speed times
 * time, and an uneven step on screen can only come from how poses are blended.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>Bodies are drawn between their last two physics poses; logic reads the physics pose; jumps are not blended.</summary>
public class InterpolationTests
{
    private const float Speed = 5f;

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    [InlineData(50)]
    public void A_body_at_constant_speed_moves_the_same_on_screen_every_frame(int rate)
    {
        using var game = new TestGame();
        RigidBody puck = Puck(game);
        float frame = 1f / rate;
        // Half a second of frames goes by first, so that the body already has two moving physics
        // poses to blend when measuring starts.
        Run(game, frame, rate / 2);

        float last = puck.Transform.DrawnPosition.X;
        for (int i = 0; i < rate; i++)
        {
            Run(game, frame, 1);
            float x = puck.Transform.DrawnPosition.X;
            // At 144 frames a second the box must advance 5 / 144, about 0.035, each frame,
            // although a physics step of 0.02 s moves it 0.1 at once and many frames play no step.
            Assert.Equal(Speed * frame, x - last, 3);
            last = x;

            // What game logic reads stays on the physics steps.
            Assert.Equal(Speed * game.Engine.Clock.FixedTime, puck.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void What_hangs_under_a_body_is_drawn_with_it()
    {
        using var game = new TestGame();
        RigidBody puck = Puck(game);
        // The spin makes the two physics poses differ in rotation as well, so the child has to
        // follow the blended rotation and not just the blended position.
        puck.AngularVelocity = new Vector3(0f, 2f, 0f);
        Transform wheel = game.Engine.CreateObject("Wheel", puck.Transform).Transform;
        wheel.LocalPosition = new Vector3(1f, 0.2f, 0.5f);
        wheel.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.1f);
        // 31 frames last about 0.517 s, which is not a whole number of 0.02 s steps, so the drawn
        // pose falls part-way between two physics poses.
        Run(game, 1f / 60f, 31);

        Transform body = puck.Transform;
        Assert.NotEqual(body.Position, body.DrawnPosition);
        AssertClose(body.DrawnTransformPoint(wheel.LocalPosition), wheel.DrawnPosition);
        Quaternion expected = body.DrawnRotation * wheel.LocalRotation;
        // A quaternion and its negation are the same rotation, so the size of the dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.DrawnRotation)) > 0.99999f, $"{expected} vs {wheel.DrawnRotation}");
        AssertClose(wheel.DrawnPosition, wheel.DrawnLocalToWorld.Translation);
    }

    /// <summary>
    /// The names pick the branch in the switch below. The last one runs through default, so a new
    /// name also needs a case of its own.
    /// </summary>
    public static TheoryData<string> Jumps => new() { "teleport", "moved by a frame callback", "switched off, moved, switched on" };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_is_drawn_where_it_lands_and_never_smeared(string how)
    {
        using var game = new TestGame();
        RigidBody puck = Puck(game);
        var mover = puck.SceneObject.Add<FrameMover>();
        float frame = 1f / 60f;
        Run(game, frame, 40);

        var landing = new Vector3(-100f, 0f, 0f);
        switch (how)
        {
            case "teleport":
                puck.Teleport(landing, Quaternion.Identity);
                // Teleport sets the velocity to zero, so it is given again to have a moving body
                // after the landing.
                puck.Velocity = new Vector3(Speed, 0f, 0f);
                break;
            case "moved by a frame callback":
                // The move itself happens in the next RunFrame, when OnFrame runs, and so outside
                // the physics steps.
                mover.MoveTo = landing;
                break;
            default:
                puck.Enabled = false;
                puck.Transform.Position = landing;
                puck.Enabled = true;
                break;
        }

        for (int i = 0; i < 12; i++)
        {
            Run(game, frame, 1);
            Vector3 drawn = puck.Transform.DrawnPosition;
            // The box was near x = 3.3 and covers at most about 1 unit in the 12 frames, so
            // anything drawn beyond -90 is a blend of the old place and the new one.
            Assert.True(drawn.X < landing.X + 10f, $"frame {i}: drawn at {drawn}, between the old place and {landing}");
            // Drawing may trail physics by one step of travel at most, 5 * 0.02 = 0.1, plus a
            // rounding margin.
            Assert.True(Vector3.Distance(drawn, puck.Transform.Position) <= Speed * game.Engine.Clock.FixedDeltaTime + 1e-3f, $"frame {i}: drawn {drawn}, physics {puck.Transform.Position}");
        }
    }

    [Fact]
    public void Motion_that_code_gives_a_body_in_its_physics_steps_is_blended_too()
    {
        using var game = new TestGame();
        RigidBody puck = Puck(game);
        puck.Velocity = Vector3.Zero;
        puck.SceneObject.Add<StepMover>();
        Run(game, 1f / 60f, 30);

        float last = puck.Transform.DrawnPosition.Z;
        for (int i = 0; i < 30; i++)
        {
            Run(game, 1f / 60f, 1);
            float z = puck.Transform.DrawnPosition.Z;
            // 0.1 a step at 50 steps a second is 5 units a second, or about 0.083 for each of the
            // 60 frames.
            Assert.Equal(StepMover.PerStep * 50f / 60f, z - last, 3);
            last = z;
        }
    }

    [Fact]
    public void A_body_at_rest_is_drawn_at_rest_and_a_paused_game_holds_still()
    {
        using var game = new TestGame();
        RigidBody puck = Puck(game);
        Run(game, 1f / 60f, 20);
        game.Engine.Clock.TimeScale = 0f;
        // The pause may fall between two physics poses, so the drawn position is compared with
        // itself and not with the physics position.
        Vector3 paused = puck.Transform.DrawnPosition;
        Run(game, 1f / 60f, 10);
        Assert.Equal(paused, puck.Transform.DrawnPosition);

        game.Engine.Clock.TimeScale = 1f;
        puck.Velocity = Vector3.Zero;
        // Five frames play about four physics steps, enough for both blended poses to become the
        // same resting pose; the two positions can then be equal exactly.
        Run(game, 1f / 60f, 5);
        Assert.Equal(puck.Transform.Position, puck.Transform.DrawnPosition);
    }

    private static RigidBody Puck(TestGame game)
    {
        game.Engine.Physics.Gravity = Vector3.Zero;
        RigidBody puck = PhysicsFixture.Box(game, "Puck", Vector3.Zero);
        puck.Drag = 0f;
        puck.AngularDrag = 0f;
        puck.Velocity = new Vector3(Speed, 0f, 0f);
        return puck;
    }

    private static void Run(TestGame game, float frameTime, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Engine.RunFrame(frameTime);
            game.Engine.EndFrame();
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Moves its object once, from a frame callback, when asked.</summary>
    private sealed class FrameMover : Component
    {
        public Vector3? MoveTo;

        protected internal override void OnFrame()
        {
            if (MoveTo is { } to)
            {
                Transform.Position = to;
                // Cleared after use, otherwise the body would be put back at the landing place
                // every frame.
                MoveTo = null;
            }
        }
    }

    /// <summary>Pushes its object along z by a fixed amount every physics step, as replica smoothing does.</summary>
    private sealed class StepMover : Component
    {
        public const float PerStep = 0.1f;

        protected internal override void OnPhysicsStep() => Transform.Position += new Vector3(0f, 0f, PerStep);
    }
}
