/*
 * Measures how smoothly and how late one game shows another game's car, in real time. Measure runs
 * once per network condition: it starts a server, joins an owner and a viewer, and steps all three
 * until the viewer has a replica of the owner's car. StraightDrive then moves the owner's car at a
 * known speed while each frame records the owner's position and the replica's drawn position. Only
 * after the drive is the median lag known, so the error is computed in a second pass, with At
 * looking up where the owner was that much earlier.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;

namespace CityDrive.Bench;

/// <summary>
/// Two headless games in one room of a room server on loopback: the owner's car goes straight along
/// the city's northern road at 8 m/s, and the other game's replica of it is compared, frame by
/// frame, with where the owner's car was at the same moment less one fixed delay (the median lag of
/// the run). Run on an impaired network (120 ms ± 30 ms each way, 5 % lost, on both games' links)
/// and on a clean one, in real time; also says whether name, look and horn arrived.
/// </summary>
internal static class NetplayBenchmark
{
    private const float Speed = 8f;
    /// <summary>
    /// Samples from the first seconds are dropped, as the replica is still catching up with the
    /// car's move to Start.
    /// </summary>
    private const float WarmUpSeconds = 3f;
    private const float DriveSeconds = 23f;
    /// <summary>
    /// Differs from the paint 0 the viewer joins with, so a match on the replica cannot come from
    /// the viewer's own colour.
    /// </summary>
    private const int OwnerPaint = 6;
    /// <summary>
    /// At 8 m/s for 23 s the car covers 184 m, from x = -156 to about x = 28, so the road has to be
    /// free over that stretch.
    /// </summary>
    private static readonly Vector3 Start = new(-156f, 0.05f, 166f);
    private static readonly Vector3 Direction = Vector3.UnitX;

    /// <summary>
    /// The first argument is the seed; without one, or if it does not parse, 7 is used. The clean
    /// run is skipped when the impaired one fails. The exit code tells whether both runs could be
    /// measured, not how good the figures were.
    /// </summary>
    public static int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 7;
        return Measure("netplay", new LinkImpairment(120f, 30f, 5f), seed) && Measure("netplay_clean", null, seed) ? 0 : 1;
    }

    private static bool Measure(string prefix, LinkImpairment? impairment, int seed)
    {
        using var server = new Net.Server.RoomServer(new EngineServerLog(new Logger()));
        if (!server.Start("127.0.0.1", 0))
        {
            Console.Error.WriteLine("the room server did not start");
            return false;
        }

        using BenchCity? owner = Join(server.Port, "Owner", OwnerPaint, impairment, seed);
        using BenchCity? viewer = Join(server.Port, "Viewer", 0, impairment, seed + 1);
        if (owner is null || viewer is null)
        {
            Console.Error.WriteLine("the city did not load");
            return false;
        }

        // The server keeps to the wall clock (its rate bounds, its room threads), so the games do too.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long stepped = 0;
        void Step()
        {
            // Due times count from the start of the clock, not from the previous step, so an
            // overlong sleep does not add up. A late step does not wait at all, which lets the
            // loop catch up.
            double due = ++stepped * BenchCity.FrameTime;
            double wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }

            server.Poll(BenchCity.FrameTime);
            owner.Frame();
            viewer.Frame();
        }

        SceneObject? ownCar = null;
        SceneObject? replica = null;
        // Up to 1200 steps. The owner's car is looked up until found and then kept, because its
        // view id is what identifies the replica in the other game.
        for (int i = 0; i < 1200 && replica is null; i++)
        {
            Step();
            ownCar ??= OwnCar(owner.Engine);
            replica = ownCar is null ? null : CopyIn(viewer.Engine, ownCar);
        }

        if (ownCar is null || replica is null)
        {
            Console.Error.WriteLine($"{prefix}: the owner's car did not reach the other game");
            return false;
        }

        var drive = ownCar.Add<StraightDrive>();
        drive.Begin(Start, Direction, Speed);
        var history = new List<(float Time, Vector3 Position)>();
        var lags = new List<float>();
        var samples = new List<(float OwnerTime, Vector3 Replica)>();
        bool hornHeard = false;
        int frames = (int)(DriveSeconds / BenchCity.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            // Halfway is 11.5 s into the drive, well past the warm-up and with as much time left
            // for the call to arrive.
            if (f == frames / 2)
            {
                ownCar.Get<NetworkView>()!.Rpc(nameof(HornNetwork.DoHorn), RpcTarget.Others, false);
            }

            Step();
            // Recorded during the warm-up as well, so that looking back by the delay from the
            // first samples still finds real positions.
            history.Add((owner.Engine.Clock.FixedTime, ownCar.Transform.Position));
            // Collected over all frames, since the horn may have stopped playing by the end of the
            // drive.
            hornHeard |= replica.Get<HornNetwork>()?.aSource?.IsPlaying == true;

            // The same moment on the owner's clock: both games step the same frames.
            float ownerNow = viewer.Engine.Clock.FixedTime + (owner.Engine.Clock.FixedTime - viewer.Engine.Clock.FixedTime);
            if (f * BenchCity.FrameTime < WarmUpSeconds)
            {
                continue;
            }

            Vector3 r = replica.Transform.DrawnPosition;
            samples.Add((ownerNow, r));
            // The gap along the driving direction divided by the speed gives seconds: a replica
            // 2.4 m behind at 8 m/s lags 0.3 s. Sideways offset does not count here, but it does
            // in the error below.
            lags.Add(Vector3.Dot(At(history, ownerNow) - r, Direction) / Speed);
        }

        lags.Sort();
        // The median, so a few late frames do not shift the delay that the whole run is judged by.
        // Sorting is harmless because samples keeps its own times and order.
        float delay = lags[lags.Count / 2];
        double squares = 0;
        float maxJump = 0f;
        for (int i = 0; i < samples.Count; i++)
        {
            squares += Vector3.DistanceSquared(samples[i].Replica, At(history, samples[i].OwnerTime - delay));
            if (i > 0)
            {
                // This includes normal motion: a perfectly smooth replica still scores Speed times
                // the frame time, so only the excess over that is a jump.
                maxJump = MathF.Max(maxJump, Vector3.Distance(samples[i].Replica, samples[i - 1].Replica));
            }
        }

        CarNetworkSync sync = replica.Get<CarNetworkSync>()!;
        CarNetworkDetails look = replica.Get<CarNetworkDetails>()!;
        Print($"{prefix}_rms_error_m", Math.Sqrt(squares / samples.Count));
        Print($"{prefix}_max_jump_m", maxJump);
        Print($"{prefix}_fixed_delay_s", delay);
        Print($"{prefix}_name_arrived", sync.myName == "Owner" ? 1 : 0);
        Print($"{prefix}_look_arrived", look.matPrevId == OwnerPaint ? 1 : 0);
        Print($"{prefix}_horn_arrived", hornHeard ? 1 : 0);
        return true;
    }

    /// <summary>
    /// Without an impairment the three link preferences are left unset. Returns null when the city
    /// does not load.
    /// </summary>
    private static BenchCity? Join(int port, string nick, int paint, LinkImpairment? impairment, int seed) =>
        BenchCity.Load(GameMode.Network, seed, configure: engine =>
        {
            engine.Preferences.SetString(RoomConnectionSettings.AddressKey, "127.0.0.1");
            engine.Preferences.SetInt(RoomConnectionSettings.PortKey, port);
            engine.Preferences.Set(PrefKeys.Nickname, nick);
            engine.Preferences.Set(PrefKeys.Color, paint);
            if (impairment is not null)
            {
                engine.Preferences.SetFloat(LinkImpairment.LatencyKey, impairment.LatencyMs);
                engine.Preferences.SetFloat(LinkImpairment.JitterKey, impairment.JitterMs);
                engine.Preferences.SetFloat(LinkImpairment.LossKey, impairment.LossPercent);
            }
        });

    private static SceneObject? OwnCar(GameEngine engine) =>
        engine.FindWithTag(CarTags.Player) is { } car && car.Get<NetworkView>() is { IsMine: true, ViewId: > 0 } ? car : null;

    /// <summary>
    /// Finds the car by view id, which is the same in both games. Returns null while the viewer
    /// does not have it yet.
    /// </summary>
    private static SceneObject? CopyIn(GameEngine engine, SceneObject ownCar)
    {
        int id = ownCar.Get<NetworkView>()!.ViewId;
        var syncs = new List<CarNetworkSync>();
        engine.FindAll(syncs);
        return syncs.Find(s => s.Get<NetworkView>()!.ViewId == id)?.SceneObject;
    }

    /// <summary>The owner's position at an owner time, between the recorded frames.</summary>
    private static Vector3 At(List<(float Time, Vector3 Position)> history, float time)
    {
        // Outside the recorded times the car is taken to move at constant speed, here backwards:
        // 0.5 s before the first entry gives a point 4 m behind it. The history must not be empty.
        if (time <= history[0].Time)
        {
            return history[0].Position - (Direction * Speed * (history[0].Time - time));
        }

        for (int i = 1; i < history.Count; i++)
        {
            // The first entry at or after the time, so the time lies between it and the one
            // before. For entries at 1.00 s and 1.02 s, a time of 1.005 s gives a quarter of the
            // way.
            if (history[i].Time >= time)
            {
                (float t0, Vector3 p0) = history[i - 1];
                (float t1, Vector3 p1) = history[i];
                return t1 > t0 ? Vector3.Lerp(p0, p1, (time - t0) / (t1 - t0)) : p1;
            }
        }

        return history[^1].Position + (Direction * Speed * (time - history[^1].Time));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on all machines; up to three decimals
    /// are printed, so a flag appears as plain 1 or 0.
    /// </summary>
    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}"));

    /// <summary>Holds the owner's car on a straight line at a steady speed, one physics step at a time.</summary>
    private sealed class StraightDrive : Component
    {
        private Vector3 _start;
        private Vector3 _direction;
        private float _speed;
        private float _startTime;

        /// <summary>
        /// Takes the current physics time as the start, so it has to be called when the drive
        /// should begin. The car jumps to the start point at the next physics step.
        /// </summary>
        public void Begin(Vector3 start, Vector3 direction, float speed)
        {
            _start = start;
            _direction = direction;
            _speed = speed;
            _startTime = Engine.Clock.FixedTime;
            if (Get<RigidBody>() is { } body)
            {
                // Kinematic, so forces and collisions do not push the car off the line that
                // OnPhysicsStep sets.
                body.IsKinematic = true;
                body.Velocity = direction * speed;
            }

            // Turns the car to face its path: for the +X direction, Atan2(1, 0) is 90 degrees
            // about the up axis.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.Atan2(direction.X, direction.Z));
        }

        protected override void OnPhysicsStep()
        {
            // Computed from the elapsed time instead of adding to the last position, so rounding
            // does not build up. The extra FixedDeltaTime gives the place at the end of this step:
            // with a 0.02 s step, the first one lands 0.16 m from the start.
            Transform.Position = _start + (_direction * (_speed * (Engine.Clock.FixedTime + Engine.Clock.FixedDeltaTime - _startTime)));
            if (Get<RigidBody>() is { } body)
            {
                body.Velocity = _direction * _speed;
            }
        }
    }
}
