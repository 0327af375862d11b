/*
 * Joins two or three full game instances to one room through NetworkCityRig and compares what each
 * player's engine holds. A test waits with RunUntil until the car copies exist, then sets
 * CopyOf(owner, viewer), the owner's car as it stands in the viewer's scene, against OwnCar, the
 * car that player drives. Messages take a varying number of frames, so arrivals are polled, while
 * a fixed Step gives things time to settle or to go wrong. Each test builds and disposes its own
 * rig, so no room state passes between them.
 */
using System.Numerics;
using CityDrive.Bench;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Net.Protocol;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class NetworkDriveTests
{
    [Fact]
    public void Every_player_sees_one_car_per_player_with_its_owners_name_and_paint_also_after_joining_late()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", paint: 3, seed: 1);
        CityDriveRig b = rig.Join(string.Empty, paint: 7, seed: 2);
        // Both players must hold both cars before Carol joins, or she would not count as late.
        Assert.True(rig.RunUntil(() => NetworkCityRig.Cars(a).Count == 2 && NetworkCityRig.Cars(b).Count == 2));

        // A late joiner gets the buffered clones, names, first poses and looks.
        rig.Step(30);
        CityDriveRig c = rig.Join("Carol", paint: 11, seed: 3);
        CityDriveRig[] players = { a, b, c };
        Assert.True(rig.RunUntil(() => Array.TrueForAll(players, p => NetworkCityRig.Cars(p).Count == 3)));
        // Three cars means only that the objects exist; ten more frames let names and looks catch
        // up before they are asserted without polling.
        rig.Step(10);

        string[] names = { "Alice", string.Empty, "Carol" };
        int[] paints = { 3, 7, 11 };
        foreach (CityDriveRig viewer in players)
        {
            Assert.Single(NetworkCityRig.Cars(viewer), car => car.Tag == "Player");
            Assert.Equal(2, NetworkCityRig.Cars(viewer).Count(car => car.Tag == "Enemy"));
            // All nine owner and viewer pairs are checked, so each car is seen once by its owner
            // and twice as a replica.
            for (int o = 0; o < players.Length; o++)
            {
                SceneObject copy = NetworkCityRig.CopyOf(players[o], viewer)!;
                CarNetworkSync sync = copy.Get<CarNetworkSync>()!;
                CarNetworkDetails look = copy.Get<CarNetworkDetails>()!;
                Assert.Equal(names[o], sync.myName);
                Assert.Equal(paints[o], look.matPrevId);
                bool own = viewer == players[o];
                Assert.Equal(own ? "Player" : "Enemy", copy.Tag);

                // Replicas paint a material of their own; the owner's copy paints the shared one.
                Assert.Equal(own, look.mat == look.baseMaterial);
                // The id alone would not prove the car is painted: paint 7 must also put colors[7]
                // on the material in use.
                Assert.Equal(look.carDataBase.colors[paints[o]], look.mat!.GetTexture(Material.MainTextureName));

                // The name tag shows on the others' screens only; owner-only content is gone from replicas.
                Assert.Equal(!own, copy.Transform.Find("NameTag")!.SceneObject.ActiveSelf);
                Assert.Equal(names[o], copy.Transform.Find("NameTag")!.SceneObject.Get<WorldText>()!.Value);
                Assert.Equal(own, copy.Get<SpeedoMeter>() is not null);
            }

            // The player list: nicknames, or the player's number when there is none.
            var list = new List<Text>(viewer.Engine.FindWithTag(InstantiateOnJoined.Tag)!.Get<InstantiateOnJoined>()!.playersTxt!);
            // The list has five rows in join order; with three players the last two stay blank.
            Assert.Equal(new[] { "Alice", "Player 2", "Carol", string.Empty, string.Empty }, list.ConvertAll(t => t.Value));
        }

        // Each owner's copy took the scene's vehicle camera; the loading screen is down.
        foreach (CityDriveRig p in players)
        {
            Assert.Same(NetworkCityRig.OwnCar(p)!.Transform, p.Engine.FindFirst<CityDrive.Platform.Vehicles.VehicleCamera>()!.Target);
        }

        Assert.False(a.Game.Log.Contains(LogLevel.Error, string.Empty));
    }

    [Fact]
    public void A_replica_follows_its_owners_pose_and_goes_when_the_owner_leaves()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", seed: 1);
        CityDriveRig b = rig.Join("Bob", seed: 2);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b) is not null));
        SceneObject owner = NetworkCityRig.OwnCar(a)!;
        SceneObject replica = NetworkCityRig.CopyOf(a, b)!;
        Assert.True(rig.RunUntil(() => Vector3.Distance(owner.Transform.Position, replica.Transform.Position) < 0.5f));

        // Put the owner's car somewhere else: the replica eases there through the state stream.
        Vector3 target = owner.Transform.Position + new Vector3(12f, 0f, -6f);
        Quaternion turned = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2f);
        owner.Get<RigidBody>()!.Teleport(target, turned);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99 allows about 16 degrees, while a quarter turn still to be made would give 0.71.
        Assert.True(rig.RunUntil(() => Vector3.Distance(owner.Transform.Position, replica.Transform.Position) < 0.5f
            && Quaternion.Dot(owner.Transform.Rotation, replica.Transform.Rotation) > 0.99f));

        rig.Leave(a);
        // Counting cars alone could not tell which one went, so the very object seen as Alice's
        // must be the one destroyed.
        Assert.True(rig.RunUntil(() => replica.IsDestroyed && NetworkCityRig.Cars(b).Count == 1));
        Assert.Equal("Player", NetworkCityRig.Cars(b)[0].Tag);
    }

    [Fact]
    public void A_cars_state_costs_at_most_48_bytes_a_tick_on_the_wire_down_and_lands_within_a_centimetre()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", seed: 1);
        CityDriveRig b = rig.Join("Bob", seed: 2);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b) is not null));
        SceneObject owner = NetworkCityRig.OwnCar(a)!;
        // Uneven fractions of a metre and a turn of about 37 degrees keep the pose off round
        // numbers, where rounding on the wire could go unnoticed.
        owner.Get<RigidBody>()!.Teleport(owner.Transform.Position + new Vector3(0.3037f, 0f, 0.771f), Quaternion.CreateFromAxisAngle(Axis.Up, 0.6457f));
        rig.Step(240);

        TrafficCounters down = RoomClient.For(b.Engine).Traffic;
        // The counters are running totals, so these readings are subtracted below to leave just
        // the sixty frames in between.
        long bytes = down.BytesIn(MessageType.StateFrom), packets = down.PacketsIn(MessageType.StateFrom);
        rig.Step(60);
        // Average size per packet: 600 bytes in 20 packets would give 30. The cast keeps the
        // fraction, and if no packet came, 0/0 gives NaN, which InRange rejects.
        Assert.InRange((down.BytesIn(MessageType.StateFrom) - bytes) / (double)(down.PacketsIn(MessageType.StateFrom) - packets), 20, 48);

        // The car stands still by now, so what was last sent is where it is.
        CarNetworkSync replica = NetworkCityRig.CopyOf(a, b)!.Get<CarNetworkSync>()!;
        // The received values are compared, not the replica's transform, because the transform
        // eases towards them and would add its own lag.
        Assert.True(Vector3.Distance(owner.Transform.Position, replica.ReceivedPosition) < 0.01f);
        Assert.True(RotationAngle.Degrees(owner.Transform.Rotation, replica.ReceivedRotation) < RotationCodeTests.MaxErrorDegrees);
        Assert.True(replica.ReceivedVelocity.Length() < 0.05f);
    }

    [Fact]
    public void The_horn_sounds_on_every_copy_of_the_car_and_the_headlights_stay_with_their_owner()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", seed: 1);
        CityDriveRig b = rig.Join("Bob", seed: 2);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b) is not null && NetworkCityRig.CopyOf(b, a) is not null));
        rig.Step(5);
        HornNetwork hornOnB = NetworkCityRig.CopyOf(a, b)!.Get<HornNetwork>()!;
        HornNetwork bobsOwnHorn = NetworkCityRig.OwnCar(b)!.Get<HornNetwork>()!;

        NetworkCityRig.Tap(a, Key.H);
        Assert.True(rig.RunUntil(() => hornOnB.aSource!.IsPlaying, maxFrames: 120));
        Assert.True(NetworkCityRig.OwnCar(a)!.Get<HornNetwork>()!.aSource!.IsPlaying);
        // Bob's own car shares an engine with the sounding copy, so its silence shows that the
        // call reached just the car it was meant for.
        Assert.False(bobsOwnHorn.aSource!.IsPlaying);

        // Alice's headlight key lights her own car only, here and (not being relayed) nowhere else.
        lightsGabarite bobsCarOnA = NetworkCityRig.CopyOf(b, a)!.Get<lightsGabarite>()!;
        NetworkCityRig.Tap(a, Key.L);
        rig.Step(3);
        Assert.True(NetworkCityRig.OwnCar(a)!.Get<lightsGabarite>()!.fari!.ActiveSelf);
        // This copy lives in the engine that received the key press, so it shows that a replica
        // does not obey the local keyboard.
        Assert.False(bobsCarOnA.fari!.ActiveSelf);
        Assert.False(NetworkCityRig.CopyOf(a, b)!.Get<lightsGabarite>()!.fari!.ActiveSelf);
    }

    [Fact]
    public void On_a_slow_lossy_network_names_looks_and_the_horn_still_arrive_and_replicas_keep_close()
    {
        var bad = new LinkImpairment(120f, 30f, 5f);
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", paint: 5, seed: 1, impairment: bad);
        CityDriveRig b = rig.Join("Bob", paint: 2, seed: 2, impairment: bad);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b) is not null && NetworkCityRig.CopyOf(b, a) is not null, maxFrames: 1200));
        // The warning proves that the impairment took effect; without this check the test could
        // pass on a good link.
        Assert.True(a.Game.Log.Contains(LogLevel.Warning, "simulating a bad network: 120 ms ± 30 ms, 5 % lost"));

        // Every announcement is repeated until it arrives; nothing of the look or the name is lost.
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b)!.Get<CarNetworkSync>()!.myName == "Alice"
            && NetworkCityRig.CopyOf(b, a)!.Get<CarNetworkSync>()!.myName == "Bob"
            && NetworkCityRig.CopyOf(a, b)!.Get<CarNetworkDetails>()!.matPrevId == 5
            && NetworkCityRig.CopyOf(b, a)!.Get<CarNetworkDetails>()!.matPrevId == 2, maxFrames: 1200));

        HornNetwork hornOnB = NetworkCityRig.CopyOf(a, b)!.Get<HornNetwork>()!;

        // A lost call waits for its resend, which the transport times by the wall clock, not by frames.
        for (int honk = 0; honk < 5; honk++)
        {
            NetworkCityRig.Tap(a, Key.H);
            Assert.True(rig.RunUntil(() => hornOnB.aSource!.IsPlaying, maxFrames: 1200), $"honk {honk} was not heard");
            // The horn must fall silent before the next tap, or the next wait would be met at once
            // by the old sound and a lost honk would pass.
            Assert.True(rig.RunUntil(() => !hornOnB.aSource!.IsPlaying, maxFrames: 300));
        }

        // Standing still, Alice's car is where she left it on Bob's screen too, give or take a few centimetres.
        rig.Step(120);
        // The transform is measured here, so both delivery and easing must have finished by now.
        Assert.InRange(Vector3.Distance(NetworkCityRig.CopyOf(a, b)!.Transform.Position, NetworkCityRig.OwnCar(a)!.Transform.Position), 0f, 0.05f);
    }
}
