/*
 * Runs a server with several room threads and checks what the split must not change, then how
 * rooms are handed to threads. The placement maps a room name to a shard: it fills one shard up to
 * PlayersPerRoomThread before it uses the next, and once all are full takes the one with the
 * fewest rooms. A placement lasts no longer than its room, so a refused join must not leave one
 * and the last player's leaving must remove it.
 */
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Server;

/// <summary>A server whose rooms run on several threads: each room's messages keep their order and stay in their room.</summary>
public class ShardedServerTests
{
    private const int Rooms = 6;
    private const int Calls = 30;
    /// <summary>
    /// The workers run on their own threads, so the number of frames until an answer varies. This
    /// is a generous limit, not a wait: RunUntil stops once its condition holds.
    /// </summary>
    private const int RealTimeFrames = 5000;

    [Fact]
    public void Rooms_on_worker_threads_keep_each_senders_order_and_their_own_players()
    {
        // The clients share one machine, so the bound per address has to cover an owner and a
        // watcher for each of the six rooms, 12 in all.
        using var rig = new NetworkRig(new RoomServerSettings { WorkerThreads = 4, PlayersPerRoomThread = 16, MaxConnectionsPerAddress = 2 * Rooms });
        var owners = new List<ProbeCar>();
        var watchers = new List<TestGame>();
        for (int r = 0; r < Rooms; r++)
        {
            TestGame owner = rig.AddGame($"owner{r}", room: $"room{r}", waitForRoom: false);
            watchers.Add(rig.AddGame($"watcher{r}", room: $"room{r}", waitForRoom: false));
            Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(owner).InRoom && NetworkRig.ClientOf(watchers[r]).InRoom, RealTimeFrames));
            owners.Add(rig.AddCar(owner));
        }

        var replicas = watchers.Select(w => rig.CopyIn(w)).ToList();
        for (int i = 0; i < Calls; i++)
        {
            for (int r = 0; r < Rooms; r++)
            {
                // The text carries the room and a running number, so a call that strays into
                // another room or arrives out of turn shows in the comparison.
                owners[r].View.Rpc("SetName", RpcTarget.Others, buffered: false, $"r{r}n{i}");
                owners[r].Steer = i;
            }

            rig.Step();
        }

        Assert.True(rig.RunUntil(() => replicas.All(p => p.Calls.Count == Calls), RealTimeFrames));
        for (int r = 0; r < Rooms; r++)
        {
            Assert.Equal(Enumerable.Range(0, Calls).Select(i => $"SetName:r{r}n{i}"), replicas[r].Calls);
            // Equal to its own sorted copy means the values never go back. Steering values may be
            // skipped on the way, so a complete series is not asked for.
            Assert.Equal(replicas[r].SteersRead.Order(), replicas[r].SteersRead);
            Assert.Equal(2, NetworkRig.ClientOf(watchers[r]).Players.Count);
            Assert.Single(AllProbes(watchers[r]));
        }

        // A player moves to a room another thread may run, and is seen there.
        RoomClient mover = NetworkRig.ClientOf(watchers[0]);
        mover.Leave();
        mover.JoinOrCreateRoom("room1");
        Assert.True(rig.RunUntil(() => mover.InRoom && NetworkRig.ClientOf(watchers[1]).Players.Count == 3, RealTimeFrames));
        // Room 1's car has come into the mover's world and room 0's has gone from it.
        Assert.True(rig.RunUntil(() => AllProbes(watchers[0]).Count == 1, RealTimeFrames));
    }

    [Fact]
    public void Rooms_fill_one_thread_after_another_and_then_spread_evenly()
    {
        // Two rooms of two players each per thread.
        using var server = new RoomServer(new EngineServerLog(new CityDrive.Engine.Core.Logger()), new RoomServerSettings { WorkerThreads = 3, MaxPlayersPerRoom = 2, PlayersPerRoomThread = 4 });
        RoomPlacement placement = server.Placement;
        var cases = new (string Room, int Shard)[]
        {
            ("a", 0), ("b", 0), ("c", 1), ("a", 0), ("d", 1), ("e", 2), ("f", 2),
            ("g", 0), ("h", 1), ("i", 2), ("j", 0),   // all full: the fewest rooms, the first of equals
        };
        // Rooms a to f fill the three shards, with a keeping its place when asked for again. Then
        // g to j go where rooms are fewest, which leaves 4, 3 and 3.
        foreach ((string room, int shard) in cases)
        {
            Assert.Equal(shard, placement.ShardFor(room).Index);
        }

        // A room that is gone is placed afresh, where there is room; a shard that does not run it cannot forget it.
        placement.Forget("c", server.Shards[0]);
        // The call named shard 0, but c is on shard 1, so the placement stands.
        Assert.Equal(1, placement.ShardFor("c").Index);
        placement.Forget("c", server.Shards[1]);
        placement.Forget("d", server.Shards[1]);
        // Shard 1 is down to h, so it has space for k.
        Assert.Equal(1, placement.ShardFor("k").Index);
        // With h and k shard 1 is full again, like the others, but its 2 rooms are the fewest
        // against 4 and 3.
        Assert.Equal(1, placement.ShardFor("c").Index);
        // Ten names were placed, two forgotten and two added.
        Assert.Equal(10, placement.Count);
    }

    [Fact]
    public void A_join_that_makes_no_room_leaves_no_placement_behind()
    {
        // With a single room allowed, a takes it, and the 40 joins for other names have to be
        // refused.
        using var rig = new NetworkRig(new RoomServerSettings { WorkerThreads = 4, PlayersPerRoomThread = 1, MaxRooms = 1, MaxConnectionsPerAddress = 4 });
        RawPeer first = rig.AddRawPeer("a");
        RawPeer other = rig.AddRawPeer(joinRoom: null);
        for (int i = 0; i < 40; i++)
        {
            other.Send(Packets.Join($"b{i}", "other"));
        }

        Assert.True(rig.RunUntil(() => other.Received.Count(m => m[0] == (byte)MessageType.JoinRefused) == 40, RealTimeFrames));
        Assert.Equal(1, rig.Server.Placement.Count);

        // Room a exists already, so the limit on rooms does not stand in the way of this join.
        other.Send(Packets.Join("a", "other"));
        Assert.True(rig.RunUntil(() => other.Received.Exists(m => m[0] == (byte)MessageType.Joined), RealTimeFrames));
        first.Send([(byte)MessageType.Leave]);
        other.Send([(byte)MessageType.Leave]);
        // Both players have left, which ends the room and its placement with it.
        Assert.True(rig.RunUntil(() => rig.Server.Placement.Count == 0, RealTimeFrames));
    }

    private static List<ProbeCar> AllProbes(TestGame game)
    {
        var probes = new List<ProbeCar>();
        game.Engine.FindAll(probes);
        return probes;
    }
}
