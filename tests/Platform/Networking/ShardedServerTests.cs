/*
 * Runs six rooms on a server with four worker threads, each room holding a game that owns a car
 * and a game that watches it. Every frame each owner sends a numbered call and sets a steer value,
 * and the watcher's copy of the car records what it receives. The numbers carry the room and the
 * order, so a call that is mixed up, lost or repeated shows in the recorded list. Finally one
 * watcher changes rooms and must see only its new room's car.
 */
using CityDrive.Platform.Networking;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Networking;

/// <summary>A server whose rooms run on several threads: each room's messages keep their order and stay in their room.</summary>
public class ShardedServerTests
{
    private const int Rooms = 6;
    private const int Calls = 30;
    private const int RealTimeFrames = 5000;

    [Fact]
    public void Rooms_on_worker_threads_keep_each_senders_order_and_their_own_players()
    {
        // Two games per room connect from one address, 12 in all, so the limit per address has to
        // be raised to that.
        using var rig = new NetworkRig(new RoomServerSettings { WorkerThreads = 4, MaxConnectionsPerAddress = 2 * Rooms });
        var owners = new List<ProbeCar>();
        var watchers = new List<TestGame>();
        for (int r = 0; r < Rooms; r++)
        {
            // Neither game waits on its own; the RunUntil below waits for both together.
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
                owners[r].View.Rpc("SetName", RpcTarget.Others, buffered: false, $"r{r}n{i}");
                owners[r].Steer = i;
            }

            rig.Step();
        }

        // The worker threads run beside the stepped frames, so the last calls may need more frames
        // than the loop gave them.
        Assert.True(rig.RunUntil(() => replicas.All(p => p.Calls.Count == Calls), RealTimeFrames));
        for (int r = 0; r < Rooms; r++)
        {
            // Room 2 must hold exactly SetName:r2n0 to SetName:r2n29, in that order.
            Assert.Equal(Enumerable.Range(0, Calls).Select(i => $"SetName:r{r}n{i}"), replicas[r].Calls);
            // Steer values only rise, so a list equal to its sorted self never went back to an
            // older one. Gaps and repeats are allowed.
            Assert.Equal(replicas[r].SteersRead.Order(), replicas[r].SteersRead);
            Assert.Equal(2, NetworkRig.ClientOf(watchers[r]).Players.Count);
            Assert.Single(AllProbes(watchers[r]));
        }

        // A player moves to a room another thread may run, and is seen there.
        RoomClient mover = NetworkRig.ClientOf(watchers[0]);
        mover.Leave();
        mover.JoinOrCreateRoom("room1");
        // Three players: the owner and watcher already in room1, and the newcomer.
        Assert.True(rig.RunUntil(() => mover.InRoom && NetworkRig.ClientOf(watchers[1]).Players.Count == 3, RealTimeFrames));
        // The count settles at one only when the old room's car is gone and the new room's car is
        // there.
        Assert.True(rig.RunUntil(() => AllProbes(watchers[0]).Count == 1, RealTimeFrames));
    }

    private static List<ProbeCar> AllProbes(TestGame game)
    {
        var probes = new List<ProbeCar>();
        game.Engine.FindAll(probes);
        return probes;
    }
}
