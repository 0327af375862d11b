/*
 * Measures the network cost and pose accuracy of car state by stepping a room server and several
 * headless cities in one loop, without waiting for real time. Run loads the players one after
 * another, waits until each has a car and sees the others' cars, then lets them drive. After a
 * warm-up, StartMeasuring puts a Recorder in front of the owner's observer and a Watcher in place
 * of each replica's, and notes the traffic counters. Bind then links each Watcher to its owner's
 * Recorder, so it has to follow StartMeasuring on all players. Report subtracts the noted counters
 * and prints the totals.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// Players in one room of a room server on loopback, each in the city in Network mode driving round
/// a block, everything stepped together: what a car's state costs on the wire per tick (transport
/// header included) up to the server and down from it, and how far the pose a replica decodes lies
/// from the pose its owner wrote.
/// </summary>
internal static class NetStreamBenchmark
{
    private const int Players = 4;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1800;
    /// <summary>
    /// The number of newest owner poses a Watcher searches. It has to cover the delay between
    /// writing and decoding, or the pose that a state came from is no longer among the candidates.
    /// </summary>
    private const int History = 64;

    /// <summary>
    /// Returns 2 for unexpected arguments, 1 when the server, a city or a car does not come up, and
    /// 0 once the report is printed.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: bench net-stream");
            return 2;
        }

        // Declared outside the try block, so the finally clause disposes the cities while the
        // server still exists.
        using var server = new Net.Server.RoomServer(new EngineServerLog(new Logger()));
        // Port 0 lets the system pick a free port; server.Port then tells the cities where to
        // connect.
        if (!server.Start("127.0.0.1", 0))
        {
            Console.Error.WriteLine("net-stream: the room server did not start");
            return 1;
        }

        var players = new List<Player>();
        try
        {
            for (int i = 0; i < Players; i++)
            {
                var keys = new CityBenchmark.BenchKeys();
                BenchCity? city = BenchCity.Load(GameMode.Network, seed: i + 1, keys, engine =>
                {
                    engine.Preferences.SetString(RoomConnectionSettings.AddressKey, "127.0.0.1");
                    engine.Preferences.SetInt(RoomConnectionSettings.PortKey, server.Port);
                });
                if (city is null)
                {
                    Console.Error.WriteLine("net-stream: the city did not load");
                    return 1;
                }

                // Added before the wait below, because the wait steps the players in this list and
                // the finally clause disposes them from it, also when no car arrives.
                players.Add(new Player(city, keys));
                if (!Run(server, players, 600, () => players[^1].OwnCar() is not null))
                {
                    Console.Error.WriteLine($"net-stream: player {i + 1} got no car");
                    return 1;
                }
            }

            // With four players each has to see three replicas. Measuring earlier would leave some
            // cars without a Watcher, since StartMeasuring wraps just the replicas present at that
            // moment.
            if (!Run(server, players, 600, () => players.TrueForAll(p => p.Replicas().Count == Players - 1)))
            {
                Console.Error.WriteLine("net-stream: the players do not all see each other's cars");
                return 1;
            }

            foreach (Player p in players)
            {
                p.StartDriving();
            }

            Run(server, players, WarmupFrames, () => false);
            foreach (Player p in players)
            {
                p.StartMeasuring();
            }

            // A separate loop, because a Watcher's owner may be a later player in the list, whose
            // Sent is null until the loop above has reached it.
            foreach (Player p in players)
            {
                p.Bind(players);
            }

            Run(server, players, MeasuredFrames, () => false);
            Report(players);
            return 0;
        }
        finally
        {
            foreach (Player p in players)
            {
                p.City.Dispose();
            }
        }
    }

    /// <summary>
    /// Steps the server and then each player until done holds, for at most the given number of
    /// frames. The condition is tested before each frame and once more after the last, so success
    /// on the final frame still counts. With a condition that is never true it just runs all the
    /// frames, and the false it returns is ignored.
    /// </summary>
    private static bool Run(Net.Server.RoomServer server, List<Player> players, int frames, Func<bool> done)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done())
            {
                return true;
            }

            server.Poll(BenchCity.FrameTime);
            foreach (Player p in players)
            {
                p.Frame();
            }
        }

        return done();
    }

    private static void Report(List<Player> players)
    {
        long upBytes = 0, upStates = 0, downBytes = 0, downStates = 0, wireUp = 0, wireDown = 0;
        double maxPosition = 0, maxRotation = 0, driven = 0;
        foreach (Player p in players)
        {
            TrafficCounters traffic = RoomClient.For(p.City.Engine).Traffic;
            // The counters run from the start of the connection, so the value noted in
            // StartMeasuring is taken off to leave the measured frames.
            upBytes += traffic.BytesOut(MessageType.State) - p.UpBytesBefore;
            downBytes += traffic.BytesIn(MessageType.StateFrom) - p.DownBytesBefore;
            (long sent, long received) = RoomClient.For(p.City.Engine).WireBytes;
            wireUp += sent - p.WireBefore.Sent;
            wireDown += received - p.WireBefore.Received;
            // One pose is recorded per state written, so the pose count is the number of states
            // sent. Each state can reach three replicas when there are four players, so downStates
            // comes out near three times upStates.
            upStates += p.Sent!.Poses.Count;
            for (int i = 1; i < p.Sent.Poses.Count; i++)
            {
                driven += Vector3.Distance(p.Sent.Poses[i - 1].Position, p.Sent.Poses[i].Position);
            }

            foreach (Watcher w in p.Watchers)
            {
                downStates += w.Read;
                // Errors are kept as the worst case over all watchers, not averaged, so a single
                // bad state shows in the result.
                maxPosition = Math.Max(maxPosition, w.MaxPositionError);
                maxRotation = Math.Max(maxRotation, w.MaxRotationError);
            }
        }

        // The divisor is at least 1, so a run in which no state was sent prints a number instead
        // of dividing by zero.
        Console.WriteLine($"state_bytes_per_car_tick_up: {upBytes / (double)Math.Max(1, upStates):F1}");
        Console.WriteLine($"state_bytes_per_car_tick_down: {downBytes / (double)Math.Max(1, downStates):F1}");
        // The wire totals are divided by the state counts too, so whatever other traffic WireBytes
        // includes is spread over the states.
        Console.WriteLine($"net_wire_up_bytes: {wireUp / (double)Math.Max(1, upStates):F1}");
        Console.WriteLine($"net_wire_down_bytes: {wireDown / (double)Math.Max(1, downStates):F1}");
        Console.WriteLine($"state_max_position_error_m: {maxPosition.ToString("F5", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"state_max_rotation_error_deg: {maxRotation.ToString("F4", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"state_distance_driven_m: {driven / players.Count:F0}");
        Console.WriteLine($"state_car_ticks_up: {upStates}");
        Console.WriteLine($"state_car_ticks_down: {downStates}");
    }

    private sealed class Player(BenchCity city, CityBenchmark.BenchKeys keys)
    {
        /// <summary>
        /// Null until StartDriving, so the car is left unsteered while players are still joining.
        /// </summary>
        private CityBenchmark.LoopDriver? _driver;

        public BenchCity City { get; } = city;

        public Recorder? Sent { get; private set; }

        public List<Watcher> Watchers { get; } = new();

        public long UpBytesBefore { get; private set; }

        public long DownBytesBefore { get; private set; }

        public (long Sent, long Received) WireBefore { get; private set; }

        /// <summary>
        /// Null until the tagged car exists, belongs to this client and has a view id above zero;
        /// Run polls it for that reason.
        /// </summary>
        public SceneObject? OwnCar() => City.Engine.FindWithTag("Player") is { } car
            && car.Get<NetworkView>() is { IsMine: true, ViewId: > 0 } ? car : null;

        public List<CarNetworkSync> Replicas()
        {
            var syncs = new List<CarNetworkSync>();
            City.Engine.FindAll(syncs);
            return syncs.FindAll(s => s.Get<NetworkView>() is { IsMine: false, ViewId: > 0 });
        }

        /// <summary>
        /// Needs OwnCar to be non-null, which Run has waited for. The driver shares the keys object
        /// the city was loaded with, which is how its steering reaches the car.
        /// </summary>
        public void StartDriving()
        {
            SceneObject car = OwnCar()!;
            _driver = new CityBenchmark.LoopDriver(keys, car.Transform, car.Get<VehiclePhysicsController>()!, CityMap.Default);
        }

        /// <summary>
        /// Call it once, after the replicas have arrived: a second call would add another set of
        /// watchers to the list. No frame is stepped between the wrapping and the counter readings,
        /// so states and bytes are counted over the same frames.
        /// </summary>
        public void StartMeasuring()
        {
            NetworkView own = OwnCar()!.Get<NetworkView>()!;
            Sent = new Recorder(own.Transform, own.Observed!);
            own.Observed = Sent;
            foreach (CarNetworkSync replica in Replicas())
            {
                NetworkView view = replica.Get<NetworkView>()!;
                var watcher = new Watcher(replica, view.OwnerActorNumber);
                Watchers.Add(watcher);
                view.Observed = watcher;
            }

            TrafficCounters traffic = RoomClient.For(City.Engine).Traffic;
            UpBytesBefore = traffic.BytesOut(MessageType.State);
            DownBytesBefore = traffic.BytesIn(MessageType.StateFrom);
            WireBefore = RoomClient.For(City.Engine).WireBytes;
        }

        public void Frame()
        {
            // Steering comes before the city's frame so that the keys set here apply to that same
            // frame.
            _driver?.Steer();
            City.Frame();
        }

        /// <summary>
        /// Matches by actor number, the one identity both games share for a car's owner. First
        /// throws if no player has that number.
        /// </summary>
        public void Bind(IReadOnlyList<Player> players)
        {
            foreach (Watcher w in Watchers)
            {
                w.Owner = players.First(p => RoomClient.For(p.City.Engine).LocalPlayer.ActorNumber == w.OwnerActor).Sent;
            }
        }
    }

    /// <summary>The owner's observer, wrapped: keeps the poses it wrote, newest last.</summary>
    private sealed class Recorder(Transform car, IStreamObserver inner) : IStreamObserver
    {
        public readonly List<(Vector3 Position, Quaternion Rotation)> Poses = new();

        public void OnSerializeState(StateStream stream)
        {
            // The pose is taken just before the inner observer writes, so it is the unencoded pose
            // of this state. The inner call has to stay, or the owner's state would no longer be
            // written.
            Poses.Add((car.Position, car.Rotation));
            inner.OnSerializeState(stream);
        }
    }

    /// <summary>A replica's observer, wrapped: compares each decoded pose with the owner's poses written last.</summary>
    private sealed class Watcher(CarNetworkSync replica, int ownerActor) : IStreamObserver
    {
        public int OwnerActor { get; } = ownerActor;

        /// <summary>
        /// Null until Bind; states read before then are counted but not compared.
        /// </summary>
        public Recorder? Owner { get; set; }

        public int Read { get; private set; }

        public double MaxPositionError { get; private set; }

        public double MaxRotationError { get; private set; }

        public void OnSerializeState(StateStream stream)
        {
            // The replica has to decode first, since ReceivedPosition and ReceivedRotation are
            // read below as the result of this state.
            replica.OnSerializeState(stream);
            Read++;
            if (Owner is null || Owner.Poses.Count == 0)
            {
                return;
            }

            // The written pose nearest to the decoded one is the one it came from: a car moves far more in a tick than the encoding errs.
            List<(Vector3 Position, Quaternion Rotation)> poses = Owner.Poses;
            int best = poses.Count - 1;
            float bestDistance = float.MaxValue;
            // Looks at the newest History poses or fewer: with 100 recorded it goes from index 36
            // to 99, with 10 from 0 to 9.
            for (int i = Math.Max(0, poses.Count - History); i < poses.Count; i++)
            {
                float d = Vector3.Distance(poses[i].Position, replica.ReceivedPosition);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }

            MaxPositionError = Math.Max(MaxPositionError, bestDistance);
            // Uses the rotation of the pose matched by position, so both errors refer to the same
            // written state.
            MaxRotationError = Math.Max(MaxRotationError, RotationAngle.Degrees(poses[best].Rotation, replica.ReceivedRotation));
        }
    }
}
