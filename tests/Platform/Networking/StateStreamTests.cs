/*
 * Checks the stream that carries a car's state from its owner, through the server, to the replicas
 * in other games. A test sets values on the owner's ProbeCar, steps the rig and reads what the
 * replica got: the Read properties hold the latest values, while SteersRead keeps each steer value
 * in turn, which allows counting reads and finding values that were later overwritten.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Platform.Networking;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Networking;

public class StateStreamTests
{
    [Fact]
    public void The_owners_state_reaches_every_replica_at_the_tick_rate()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        TestGame c = rig.AddGame("C");
        ProbeCar car = rig.AddCar(a);
        var rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // All values are set before the next step, so one state carries them together. Once a
        // replica shows the steer value, the rest is compared exactly, which demands that the
        // floats arrive unrounded.
        car.Steer = -0.75f;
        car.Velocity = new Vector3(0f, 0f, 12f);
        car.Transform.Position = new Vector3(3f, 1f, 7f);
        car.Transform.Rotation = rotation;

        foreach (TestGame other in new[] { b, c })
        {
            ProbeCar replica = rig.CopyIn(other);
            Assert.True(rig.RunUntil(() => replica.ReadSteer == -0.75f));
            Assert.Equal(new Vector3(3f, 1f, 7f), replica.ReadPosition);
            Assert.Equal(rotation, replica.ReadRotation);
            Assert.Equal(new Vector3(0f, 0f, 12f), replica.ReadVelocity);
        }

        // Two seconds at 15 ticks a second: about 30 reads, never one a frame.
        ProbeCar watched = b.Engine.FindFirst<ProbeCar>()!;
        int before = watched.SteersRead.Count;
        rig.Step(120);
        Assert.InRange(watched.SteersRead.Count - before, 25, 35);
        // The owner writes its state and must not read it back.
        Assert.Empty(car.SteersRead);
    }

    [Fact]
    public void The_server_refuses_state_for_a_view_the_sender_does_not_own()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        car.Steer = 0.25f;
        ProbeCar replica = rig.CopyIn(b);
        // Seeing the owner's value first proves that the stream works, so the absence of 99 later
        // means a refusal and not a silent stream.
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.25f));

        RawPeer raw = rig.AddRawPeer();
        for (int i = 0; i < 20; i++)
        {
            raw.Send(Packets.State(car.View.ViewId, 99f), reliable: false);
            rig.Step();
        }

        rig.Step(10);
        // The history is searched, not the latest value, because the owner's next state would hide
        // a 99 that had slipped through.
        Assert.DoesNotContain(99f, replica.SteersRead);
        Assert.Empty(car.SteersRead);
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, $"refused state for view {car.View.ViewId}: only its owner, actor 1, writes it"));
    }

    [Fact]
    public void Reading_a_value_of_another_type_is_a_type_error_that_keeps_the_values_read_before()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);
        // The replica now reads the position as a float. Steer comes before it in the stream, so
        // steer still updates while the position keeps its old value.
        replica.MisreadPosition = true;
        car.Steer = 0.5f;
        car.Transform.Position = new Vector3(9f, 9f, 9f);

        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.5f));
        rig.Step(20);
        Assert.NotEqual(new Vector3(9f, 9f, 9f), replica.ReadPosition);
        Assert.True(b.Log.Contains(LogLevel.Warning, "state could not be read: the state stream holds a Vector3 where a float was read"));

        // The game goes on, and a reader back in step reads the whole state again.
        replica.MisreadPosition = false;
        Assert.True(rig.RunUntil(() => replica.ReadPosition == new Vector3(9f, 9f, 9f)));
    }

    [Fact]
    public void The_state_stream_sends_and_reads_without_allocating_in_steady_state()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.SteersRead.Count > 0));
        // Room is reserved up front, so that growth of the test's own list is not counted as an
        // allocation by the stream.
        replica.SteersRead.Capacity = 10_000;
        rig.Step(120);

        long allocated = Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                car.Steer = i;
                rig.Step();
            }
        });

        // The 120 frames before measuring bring about 30 reads and 60 measured frames about 15
        // more, so a count over 40 needs state to arrive during the measurement too.
        Assert.True(replica.SteersRead.Count > 40, "state kept arriving");
        Assert.Equal(0, allocated);
    }
}
