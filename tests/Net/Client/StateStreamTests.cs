using System.Numerics;
using CityDrive.Bench;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Tests.Net.Protocol;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Client;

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
        car.Steer = -0.75f;
        car.Velocity = new Vector3(0f, 0f, 12f);
        car.Transform.Position = new Vector3(3f, 1f, 7f);
        car.Transform.Rotation = rotation;

        foreach (TestGame other in new[] { b, c })
        {
            ProbeCar replica = rig.CopyIn(other);
            Assert.True(rig.RunUntil(() => replica.ReadSteer == -0.75f));
            Assert.Equal(new Vector3(3f, 1f, 7f), replica.ReadPosition);
            Assert.True(RotationAngle.Degrees(rotation, replica.ReadRotation) < RotationCodeTests.MaxErrorDegrees);
            Assert.Equal(new Vector3(0f, 0f, 12f), replica.ReadVelocity);
        }

        // Two seconds at 15 ticks a second: about 30 reads, never one a frame.
        ProbeCar watched = b.Engine.FindFirst<ProbeCar>()!;
        int before = watched.SteersRead.Count;
        rig.Step(120);
        Assert.InRange(watched.SteersRead.Count - before, 25, 35);
        Assert.Empty(car.SteersRead);
    }

    [Fact]
    public void Control_inputs_and_velocities_come_back_at_their_precision_and_out_of_range_ones_clamped()
    {
        var stream = new StateStream();
        stream.BeginWrite(layout: null);
        foreach (float input in new[] { 0.5f, -0.3f, 2f, -3f, float.NaN, -1f })
        {
            stream.WriteUnit(input);
        }

        stream.WriteHalf(new Vector3(12.345f, -0.001f, 70000f));
        byte[] wire = stream.Written.ToArray();
        Assert.Equal(12, wire.Length);

        Assert.Null(stream.BeginRead(layout: null, wire, 0, wire.Length));
        Assert.Equal(0.5f, stream.ReadUnit(), 1f / 254f);
        Assert.Equal(-0.3f, stream.ReadUnit(), 1f / 254f);
        Assert.Equal(new[] { 1f, -1f, 0f, -1f }, new[] { stream.ReadUnit(), stream.ReadUnit(), stream.ReadUnit(), stream.ReadUnit() });
        Vector3 velocity = stream.ReadHalfVector3();
        Assert.Equal(12.345f, velocity.X, 0.01f);
        Assert.Equal(-0.001f, velocity.Y, 0.000001f);

        // Far beyond any car: not finite, which the car refuses.
        Assert.Equal(float.PositiveInfinity, velocity.Z);
        Assert.Null(stream.EndRead());
    }

    [Fact]
    public void The_server_refuses_state_for_a_view_the_sender_does_not_own()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        car.Steer = 0.25f;
        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.25f));

        RawPeer raw = rig.AddRawPeer();
        for (int i = 0; i < 20; i++)
        {
            raw.Send(Packets.State(car.View.ViewId, 99f), reliable: false);
            rig.Step();
        }

        rig.Step(10);
        Assert.DoesNotContain(99f, replica.SteersRead);
        Assert.Empty(car.SteersRead);
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, $"refused state for view {car.View.ViewId}: only its owner, actor 1, writes it"));
    }

    [Fact]
    public void Reading_a_value_of_another_kind_is_a_type_error_that_keeps_the_values_read_before()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);
        car.Steer = 0.5f;
        car.Transform.Position = new Vector3(9f, 9f, 9f);
        Assert.True(rig.RunUntil(() => replica.ReadPosition == new Vector3(9f, 9f, 9f)));

        // The whole state read once is the layout: a reader out of step with it fails on the kind.
        replica.MisreadPosition = true;
        car.Steer = 0.25f;
        car.Transform.Position = new Vector3(1f, 1f, 1f);
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.25f));
        rig.Step(20);
        Assert.Equal(new Vector3(9f, 9f, 9f), replica.ReadPosition);
        Assert.True(b.Log.Contains(LogLevel.Warning, "state could not be read: the state stream holds a Vector3 where a float was read"));

        // The game goes on, and a reader back in step reads the whole state again.
        replica.MisreadPosition = false;
        Assert.True(rig.RunUntil(() => replica.ReadPosition == new Vector3(1f, 1f, 1f)));
    }

    [Fact]
    public void A_state_that_does_not_fit_its_layout_is_dropped_with_a_log_line_before_its_observer_sees_it()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        RawPeer raw = rig.AddRawPeer();
        raw.Send(Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, 2001));
        ProbeCar replica = rig.CopyIn(a);

        // No layout is known yet: bytes past what the observer reads are found once it has read.
        raw.Send(Packets.State(2001, 0.25f, extraBytes: 3), reliable: false);
        Assert.True(rig.RunUntil(() => a.Log.Contains(LogLevel.Warning, "state could not be read: 3 of its 39 bytes were left unread")));

        // A whole state teaches the layout; from then on a state of another size is not read at all.
        raw.Send(Packets.State(2001, 0.5f), reliable: false);
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.5f));
        int reads = replica.SteersRead.Count;
        foreach (int extra in new[] { -1, 2 })
        {
            raw.Send(Packets.State(2001, 9f, extra), reliable: false);
            Assert.True(rig.RunUntil(() => a.Log.Contains(LogLevel.Warning, $"state could not be read: a state of {36 + extra} bytes where its layout holds 36")));
        }

        Assert.Equal(reads, replica.SteersRead.Count);
    }

    [Fact]
    public void An_owner_that_breaks_its_layout_sends_nothing_and_says_why()
    {
        foreach ((Action<ProbeCar> breakIt, string why) in new (Action<ProbeCar>, string)[]
        {
            (car => car.WriteExtra = true, "a state wrote a bool past the end of its layout"),
            (car => car.SkipVelocity = true, "it stops where its layout holds a Vector3"),
        })
        {
            using var rig = new NetworkRig();
            var (a, b, car) = rig.TwoGamesAndACar();
            ProbeCar replica = rig.CopyIn(b);
            Assert.True(rig.RunUntil(() => replica.SteersRead.Count > 0));

            breakIt(car);
            rig.Step(10);
            int reads = replica.SteersRead.Count;
            rig.Step(30);
            Assert.Equal(reads, replica.SteersRead.Count);
            Assert.True(a.Log.Contains(LogLevel.Warning, why) || a.Log.Contains(LogLevel.Error, why), why);
        }
    }

    [Fact]
    public void The_state_stream_sends_and_reads_without_allocating_in_steady_state()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.SteersRead.Count > 0));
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

        Assert.True(replica.SteersRead.Count > 40, "state kept arriving");
        Assert.Equal(0, allocated);
    }
}
