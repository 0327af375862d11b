/*
 * Checks where a call sent through NetworkView.Rpc runs, which arguments it can carry and who may
 * send it. The networked tests start from TwoGamesAndACar, send calls on the first game's car and
 * read what its replica in the second game recorded. Where a call must be dropped, a valid DoHorn
 * is sent after it: once the horn has arrived, the earlier call has had its chance, so its absence
 * means something.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Client;

public class RemoteCallTests
{
    [Fact]
    public void Arguments_of_every_simple_type_arrive_intact()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f);
        // The array itself becomes the argument list, so its seven entries arrive as seven
        // arguments, the last being an int array.
        object[] sent = { -7, 2.5f, true, "Zoë \u00e9t\u00e9", new Vector3(1f, -2f, 3.5f), rotation, new[] { 3, 0, 2, 1, 0, 3, 2, 9, 14 } };

        car.View.Rpc("Echo", RpcTarget.Others, buffered: false, sent);

        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.EchoArguments is not null));
        Assert.Equal(sent, replica.EchoArguments);
        Assert.Null(car.EchoArguments);
    }

    [Fact]
    public void A_call_to_all_runs_on_the_sender_at_once_and_on_the_others_when_it_arrives()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);

        car.View.Rpc("DoHorn", RpcTarget.All, buffered: false);
        // Checked without stepping a frame, so the sender's own run cannot depend on the network.
        Assert.Equal(new[] { "DoHorn" }, car.Calls);

        Assert.True(rig.RunUntil(() => replica.Calls.Count == 1));
        // Still one entry: the call does not come back to its sender.
        Assert.Equal(new[] { "DoHorn" }, car.Calls);
    }

    /// <summary>
    /// SetName is callable with a string, so passing the int 5 finds no match: argument types count
    /// as well as the name.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMethod", "no remote-callable method NoSuchMethod")]
    [InlineData("Unmarked", "no remote-callable method Unmarked")]
    [InlineData("SetName", "no remote-callable SetName takes (int)")]
    public void A_call_the_receiver_cannot_run_is_ignored_there_with_a_log_line(string method, string logged)
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();

        car.View.Rpc(method, RpcTarget.Others, buffered: false, 5);
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);

        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.Calls.Count == 1));
        Assert.Equal(new[] { "DoHorn" }, replica.Calls);
        Assert.True(b.Log.Contains(LogLevel.Warning, logged));
    }

    [Fact]
    public void Only_the_owner_sends_calls_a_replica_does_not_and_the_server_refuses_a_forged_one()
    {
        using var rig = new NetworkRig();
        var (_, b, car) = rig.TwoGamesAndACar();
        ProbeCar replica = rig.CopyIn(b);

        // A well-behaved client keeps a replica's call to itself.
        replica.View.Rpc("SetName", RpcTarget.All, buffered: true, "hijack");
        // The target was All, yet the replica does not run the call locally either, as its Calls
        // show below.
        Assert.True(b.Log.Contains(LogLevel.Warning, "only the owner, actor 1, sends its calls"));

        // A rule-breaking one is refused by the server, buffered or not.
        RawPeer raw = rig.AddRawPeer();
        // Packets sent by hand go around the check in the client, which leaves the refusal to the
        // server.
        raw.Send(Packets.Call(car.View.ViewId, "SetName", true, "hijack"));
        raw.Send(Packets.Call(car.View.ViewId, "DoHorn", false));
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);
        Assert.True(rig.RunUntil(() => replica.Calls.Count == 1));
        rig.Step(10);

        Assert.Equal(new[] { "DoHorn" }, replica.Calls);
        Assert.Empty(car.Calls);
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, $"refused call SetName on view {car.View.ViewId}: only its owner, actor 1"));
        // A forged buffered call that had been stored would be replayed to this late joiner.
        TestGame late = rig.AddGame("Late");
        rig.Step(10);
        Assert.Empty(late.Engine.FindFirst<ProbeCar>()!.Calls);
    }

    [Fact]
    public void A_call_with_an_unsupported_argument_is_not_sent()
    {
        using var rig = new NetworkRig();
        var (a, b, car) = rig.TwoGamesAndACar();

        // 3.0 is a double, which is not supported although float is. The call is dropped before
        // anything runs, so even the sender's own car records nothing.
        car.View.Rpc("SetName", RpcTarget.All, buffered: false, 3.0);
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);

        ProbeCar replica = rig.CopyIn(b);
        Assert.True(rig.RunUntil(() => replica.Calls.Count == 1));
        Assert.True(a.Log.Contains(LogLevel.Error, "argument 0 is a Double"));
        Assert.Empty(car.Calls);
    }

    [Fact]
    public void A_view_outside_any_room_runs_its_calls_to_all_here_only()
    {
        using var game = new TestGame();
        ProbeCar.Register(game.Engine);
        ProbeCar car = game.Engine.Clone(ProbeCar.TemplateName, Vector3.Zero, Quaternion.Identity)!.Get<ProbeCar>()!;
        Assert.True(car.View.IsMine);

        car.View.Rpc("SetName", RpcTarget.All, buffered: true, "solo");
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);

        // The call to Others has nobody to go to and leaves no entry.
        Assert.Equal(new[] { "SetName:solo" }, car.Calls);
    }
}
