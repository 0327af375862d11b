/*
 * Runs small physics scenes to check that equal inputs give bit-equal states and that stepping
 * allocates no managed memory. Build makes the ground, crates, trigger zone and car, and
 * Scene.Drive sets the car's controls before each step. Allocations are measured only after
 * warm-up steps, with a Counter component that adds up callbacks in place of the probe that
 * records them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>Properties of the step as a whole: repeatable results and no garbage once running.</summary>
public class PhysicsStepTests
{
    [Fact]
    public void Two_identical_runs_end_in_identical_states()
    {
        string first = RunScenario(steps: 300);
        string second = RunScenario(steps: 300);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        using var game = new TestGame();
        Scene scene = Build(game);
        PhysicsWorld physics = game.Engine.Physics;
        float dt = game.Engine.Clock.FixedDeltaTime;
        // The warm-up runs past step 120, where Drive lowers the torque, and gives the crates time
        // to settle, so the measured steps are steady ones.
        for (int i = 0; i < 150; i++)
        {
            scene.Drive(i);
            physics.StepPhysics(dt);
        }

        // The probe stores an event for each callback, which would allocate during the
        // measurement, so the counter takes its place.
        Counter counter = scene.Probe.SceneObject.Add<Counter>();
        scene.Probe.Enabled = false;
        Assert.True(physics.TriggerContactCount > 0, "the scene keeps a trigger overlap going");
        Assert.True(physics.CollisionContactCount > 0, "the scene keeps crates resting");
        // Kept outside the lambda so that each run of it carries on from the step where the last
        // one stopped.
        int step = 150;
        long allocated = Allocations.LeastOf(() =>
        {
            for (int end = step + 50; step < end; step++)
            {
                scene.Drive(step);
                physics.StepPhysics(dt);
                physics.Raycast(new Vector3(0f, 10f, 0f), -Axis.Up, out _, 20f, Layers.AllMask);
            }
        });

        Assert.Equal(0, allocated);
        // 150 is three runs of the 50-step lambda, with one continue callback per trigger contact
        // and step. Changing the 50 or the number of runs means changing this number too.
        Assert.Equal(150 * physics.TriggerContactCount, counter.Continues);
    }

    [Fact]
    public void Moving_bodies_that_meet_for_the_first_time_allocate_nothing()
    {
        // The least of a few fresh runs: a one-off runtime event (a tier-up) shows in only one.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            least = Math.Min(least, FirstMeetingsAllocate());
        }

        Assert.Equal(0, least);
    }

    /// <summary>Drops a column of five boxes into a stack after another pair has met; returns what the landing allocated.</summary>
    private static long FirstMeetingsAllocate()
    {
        using var game = new TestGame();
        PhysicsWorld physics = game.Engine.Physics;
        float dt = game.Engine.Clock.FixedDeltaTime;
        PhysicsFixture.Ground(game);

        // One pair meets before measuring, so that first-use code paths (not bookkeeping) have run.
        RigidBody[] early = { PhysicsFixture.Box(game, "Early0", new Vector3(0f, 0.5f, 20f)), PhysicsFixture.Box(game, "Early1", new Vector3(3f, 0.5f, 20f)) };
        var column = new Counter[5];
        for (int i = 0; i < column.Length; i++)
        {
            // The boxes are 1 m high and start 1.1 m apart, so there is a 0.1 m gap between
            // neighbours and 1 m below the lowest. No contact exists at the start.
            column[i] = PhysicsFixture.Box(game, "Column" + i, new Vector3(0f, 1.5f + (i * 1.1f), 0f)).SceneObject.Add<Counter>();
        }

        // The pair has 2 m between its faces and closes at 12 m/s, so it meets after about 0.17 s,
        // or 9 of the 20 steps. Those steps must stay few enough that the column has not landed
        // yet.
        early[0].Velocity = new Vector3(6f, 0f, 0f);
        early[1].Velocity = new Vector3(-6f, 0f, 0f);
        for (int i = 0; i < 20; i++)
        {
            physics.StepPhysics(dt);
        }

        // Meanwhile the column has been falling; it lands in a stack: new pairs, one island of five.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++)
        {
            physics.StepPhysics(dt);
        }

        // Read before the checks below, because building their message strings allocates on this
        // thread too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Starts at 1 since the lowest box has none below it. The checks prove that the stack
        // really formed; without contacts, zero bytes would mean nothing.
        for (int i = 1; i < column.Length; i++)
        {
            Assert.True(column[i].Collisions > 0, $"box {i} met the box below");
            Vector3 at = column[i].Transform.Position;
            Assert.True(MathF.Abs(at.Y - (0.5f + i)) < 0.1f && MathF.Abs(at.X) < 0.5f && MathF.Abs(at.Z) < 0.5f, $"box {i} rests on the one below, at {at}");
        }

        return allocated;
    }

    private static string RunScenario(int steps)
    {
        using var game = new TestGame();
        Scene scene = Build(game);
        for (int i = 0; i < steps; i++)
        {
            scene.Drive(i);
            PhysicsFixture.Steps(game, 1);
        }

        var state = new System.Text.StringBuilder();
        foreach (RigidBody body in scene.Bodies)
        {
            Vector3 p = body.Transform.Position;
            Quaternion q = body.Transform.Rotation;
            Vector3 v = body.Velocity;
            // The R format writes each float so that it reads back to the same value, so even a
            // difference in the last bit makes the two strings unequal.
            state.Append($"{body.Name} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R} {v.X:R} {v.Y:R} {v.Z:R};");
        }

        foreach (PhysicsWheel wheel in scene.Car.Wheels)
        {
            state.Append($"{wheel.Rpm:R};");
        }

        // Adding the probe's events compares the callbacks and their order as well as the final
        // poses.
        state.Append(string.Join(",", scene.Probe.Events));
        return state.ToString();
    }

    /// <summary>A car circling under torque through a trigger, next to a stack of crates, on a ground mesh.</summary>
    private static Scene Build(TestGame game)
    {
        SceneObject ground = game.Engine.CreateObject("Ground");
        MeshCollider mesh = ground.Add<MeshCollider>();
        // Both triangles are wound so that the cross product of their first two edges points up,
        // towards the car and crates.
        mesh.SetMesh(
            new[] { new Vector3(-200f, 0f, -200f), new Vector3(200f, 0f, -200f), new Vector3(200f, 0f, 200f), new Vector3(-200f, 0f, 200f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            // Each crate starts 0.1 m above the one below and 0.1 m further along x, so they drop
            // into a leaning stack and not a perfectly even one.
            bodies.Add(PhysicsFixture.Box(game, "Crate" + i, new Vector3(10f + (i * 0.1f), 0.6f + (i * 1.1f), 0f), mass: 20f));
        }

        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", new Vector3(0f, 1f, 0f), new Vector3(60f, 2f, 60f));
        ContactProbe probe = zone.SceneObject.Add<ContactProbe>();
        var car = new TestCar(game, new Vector3(-5f, 0.7f, 0f));
        bodies.Add(car.Body);
        return new Scene(car, bodies, probe);
    }

    /// <summary>Counts without storing, so that it allocates nothing itself.</summary>
    private sealed class Counter : Component
    {
        public int Continues { get; private set; }

        public int Collisions { get; private set; }

        protected internal override void OnTriggerContinue(Collider other) => Continues++;

        protected internal override void OnCollisionBegin(Collision collision) => Collisions++;
    }

    private sealed record Scene(TestCar Car, List<RigidBody> Bodies, ContactProbe Probe)
    {
        /// <summary>
        /// The controls depend on the step number alone, which is what gives two runs the same
        /// input.
        /// </summary>
        public void Drive(int step) => Car.Drive(motorTorque: step < 120 ? 300f : 80f, steer: 12f);
    }
}
