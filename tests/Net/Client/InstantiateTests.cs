/*
 * Checks that objects made with RoomClient.Instantiate appear on the other machines in the room,
 * that late joiners get them from the buffer, and that they vanish when destroyed or when their
 * owner leaves. NetworkRig steps the server and its games together, and ProbeCar records the
 * remote calls it runs in Calls. Where something must not arrive, ten extra frames are stepped
 * first, because an immediate check could pass too early. CountProbes reports how many cars one
 * game holds.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Client;

public class InstantiateTests
{
    /// <summary>
    /// Away from the origin, so a replica that missed its pose would not match by chance.
    /// </summary>
    private static readonly Vector3 Spawn = new(12f, 1f, -4f);

    [Fact]
    public void An_instantiation_clones_the_template_on_every_machine_owned_by_the_sender()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        TestGame c = rig.AddGame("C");

        NetworkView view = rig.AddCar(b, Spawn).View;
        Assert.True(view.IsMine);
        // B joined second and so is actor 2, and its first view gets id 2001.
        Assert.Equal(2, view.OwnerActorNumber);
        Assert.Equal(2001, view.ViewId);

        foreach (TestGame other in new[] { a, c })
        {
            ProbeCar replica = rig.CopyIn(other);
            Assert.False(replica.View.IsMine);
            Assert.Equal(view.ViewId, replica.View.ViewId);
            Assert.Equal("B", replica.View.Owner!.NickName);
            Assert.Equal(Spawn, replica.Transform.Position);
        }
    }

    [Fact]
    public void A_late_joiner_gets_the_buffered_instantiation_and_calls_in_order_but_no_unbuffered_call()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        ProbeCar car = rig.AddCar(a, Spawn);
        car.View.Rpc("SetName", RpcTarget.Others, buffered: true, "Alice");
        car.View.Rpc("FirstPosition", RpcTarget.All, buffered: true, Spawn, Quaternion.Identity);
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);
        // Waiting for all three calls on B makes sure the unbuffered horn has already been relayed
        // before the late game joins. The null-conditional keeps the wait going while the replica
        // does not exist yet.
        Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.Calls.Count == 3));

        // The car moves on: a late joiner still starts from the buffered pose.
        car.Transform.Position = new Vector3(50f, 1f, 50f);
        TestGame late = rig.AddGame("Late");
        Assert.True(rig.RunUntil(() => late.Engine.FindFirst<ProbeCar>()?.Calls.Count == 2));
        rig.Step(10);

        ProbeCar replica = late.Engine.FindFirst<ProbeCar>()!;
        Assert.Equal(new[] { "SetName:Alice", "FirstPosition" }, replica.Calls);
        Assert.Equal("Alice", replica.SceneObject.Name);
        // RpcTarget.Others skips the sender, so the car itself ran only FirstPosition.
        Assert.Equal(new[] { "FirstPosition" }, car.Calls);
        Assert.Equal(new[] { "SetName:Alice", "FirstPosition", "DoHorn" }, b.Engine.FindFirst<ProbeCar>()!.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_leaver_takes_its_objects_and_buffered_calls_with_it(bool disconnect)
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        RoomClient leaver = NetworkRig.ClientOf(a);
        SceneObject mine = leaver.Instantiate(ProbeCar.TemplateName, Spawn, Quaternion.Identity)!;
        mine.Get<NetworkView>()!.Rpc("SetName", RpcTarget.Others, buffered: true, "Alice");
        NetworkRig.ClientOf(b).Instantiate(ProbeCar.TemplateName, Vector3.Zero, Quaternion.Identity);
        Assert.True(rig.RunUntil(() => CountProbes(b) == 2 && CountProbes(a) == 2));
        RoomPlayer? left = null;
        // The handlers must be attached before the departure, or its events would be missed.
        NetworkRig.ClientOf(b).PlayerLeft += p => left = p;
        var leftRoom = false;
        leaver.LeftRoom += () => leftRoom = true;

        if (disconnect)
        {
            leaver.Disconnect();
        }
        else
        {
            leaver.Leave();
        }

        Assert.True(rig.RunUntil(() => CountProbes(b) == 1));
        Assert.Equal("A", left?.NickName);
        Assert.Equal(new[] { "B" }, NetworkRig.ClientOf(b).Players.Select(p => p.NickName));
        Assert.Equal(2, b.Engine.FindFirst<ProbeCar>()!.View.OwnerActorNumber);
        Assert.True(leftRoom);
        // The leaver also drops its replica of B's car, not just its own.
        Assert.Equal(0, CountProbes(a));
        // Leave gives up the room but keeps the connection; Disconnect ends both.
        Assert.Equal(disconnect ? RoomClientState.Disconnected : RoomClientState.Connected, leaver.State);

        // What the leaver buffered is gone: a late joiner sees only B's car, and no name call.
        TestGame late = rig.AddGame("Late");
        Assert.True(rig.RunUntil(() => CountProbes(late) == 1));
        rig.Step(10);
        Assert.Equal(1, CountProbes(late));
        Assert.Empty(late.Engine.FindFirst<ProbeCar>()!.Calls);
    }

    [Fact]
    public void An_owner_destroying_its_object_removes_it_everywhere_and_from_the_buffer()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        SceneObject mine = NetworkRig.ClientOf(a).Instantiate(ProbeCar.TemplateName, Spawn, Quaternion.Identity)!;
        Assert.True(rig.RunUntil(() => CountProbes(b) == 1));

        // A plain engine destroy is enough: the test makes no network call, yet the removal must
        // reach B and the buffer.
        a.Engine.Destroy(mine);
        Assert.True(rig.RunUntil(() => CountProbes(b) == 0));

        TestGame late = rig.AddGame("Late");
        rig.Step(10);
        Assert.Equal(0, CountProbes(late));

        // The freed view id is handed out again.
        SceneObject again = NetworkRig.ClientOf(a).Instantiate(ProbeCar.TemplateName, Spawn, Quaternion.Identity)!;
        // The late game was already in the room, so this car reaches it as a live spawn and not
        // from the buffer.
        Assert.True(rig.RunUntil(() => CountProbes(late) == 1 && CountProbes(b) == 1));
        Assert.Equal(again.Get<NetworkView>()!.ViewId, late.Engine.FindFirst<ProbeCar>()!.View.ViewId);
    }

    [Fact]
    public void Instantiating_outside_a_room_or_an_unknown_template_gives_null_and_a_log_line()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        RoomClient client = NetworkRig.ClientOf(a);
        Assert.Null(client.Instantiate("NoSuchCar", Spawn, Quaternion.Identity));
        Assert.True(a.Log.Contains(LogLevel.Error, "no template of that name"));

        // No frame is stepped after leaving, so the client must refuse from the moment Leave
        // returns.
        client.Leave();
        Assert.Null(client.Instantiate(ProbeCar.TemplateName, Spawn, Quaternion.Identity));
        Assert.True(a.Log.Contains(LogLevel.Error, "outside a room"));
        Assert.Equal(0, CountProbes(a));
    }

    [Fact]
    public void A_template_this_machine_lacks_is_skipped_with_a_log_line()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame("B");
        // Registered in A only, so B receives an instantiation it cannot build.
        a.Engine.Templates.Register("OnlyHere", root => root.Add<NetworkView>());
        NetworkRig.ClientOf(a).Instantiate("OnlyHere", Spawn, Quaternion.Identity);
        // The second, known template shows that the skipped one does not block what follows, and
        // its arrival tells when to look at B's log.
        NetworkRig.ClientOf(a).Instantiate(ProbeCar.TemplateName, Spawn, Quaternion.Identity);

        Assert.True(rig.RunUntil(() => CountProbes(b) == 1));
        Assert.True(b.Log.Contains(LogLevel.Error, "no template \"OnlyHere\" here"));
    }

    /// <summary>
    /// Inactive cars count too, so a car that was merely switched off is not taken for a removed
    /// one.
    /// </summary>
    private static int CountProbes(TestGame game)
    {
        var probes = new List<ProbeCar>();
        game.Engine.FindAll(probes, includeInactive: true);
        return probes.Count;
    }
}
