using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Free mode for 60 simulated seconds, the player's car driven round a block by
/// keyboard keys (W, S, A, D) that a small script sets from the car's pose every frame.
/// </summary>
internal static class CityBenchmark
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3600;
    private const float CruiseSpeed = 12f;
    private const float TurnSpeed = 5f;

    // A fixed seed picks the same spawn point, and so the same block to drive round, on every run.
    private const int Seed = 1;

    // How long after a pickup its banner lives and goes (frames).
    private const int EventFrames = 90;

    public static int Run(string[] args)
    {
        var keys = new BenchKeys();
        using BenchCity? city = BenchCity.Load(GameMode.Free, Seed, keys);
        if (city is null)
        {
            return 1;
        }

        GameEngine engine = city.Engine;
        if (engine.FindWithTag("Player") is not { } car || car.Get<VehiclePhysicsController>() is not { } controller)
        {
            Console.Error.WriteLine("city: no car was spawned (is the PlayerCar template registered?)");
            return 1;
        }

        var loop = new LoopDriver(keys, car.Transform, controller, CityMap.Default);
        for (int i = 0; i < WarmupFrames; i++)
        {
            loop.Steer();
            city.Frame();
        }

        // A pickup clones its banner and the banner removes itself a moment later; those frames are
        // counted apart, so the steady figure is the cost of driving itself.
        gameController controllerOfDrive = engine.FindWithTag(gameController.Tag)!.Get<gameController>()!;
        int money = controllerOfDrive.money;
        float fuel = controllerOfDrive.fuel;
        int eventUntil = -1;
        long steadyBytes = 0, eventBytes = 0;
        int steadyFrames = 0, pickups = 0;
        float travelled = 0f;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            Vector3 before = car.Transform.Position;
            loop.Steer();
            long bytes = city.MeasuredFrame();
            travelled += Vector3.Distance(before, car.Transform.Position);
            if (controllerOfDrive.money != money || controllerOfDrive.fuel > fuel)
            {
                pickups++;
                eventUntil = i + EventFrames;
            }

            money = controllerOfDrive.money;
            fuel = controllerOfDrive.fuel;
            if (i <= eventUntil)
            {
                eventBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        }

        Console.WriteLine($"city_realtime_factor: {city.RealtimeFactor:F1}");
        Console.WriteLine($"city_bytes_per_frame: {steadyBytes / (double)Math.Max(1, steadyFrames):F1}");
        Console.WriteLine($"city_ms_per_frame: {city.MillisecondsPerFrame:F3}");
        Console.WriteLine($"city_distance_driven_m: {travelled:F0}");
        Console.WriteLine($"city_pickups: {pickups}");
        Console.WriteLine($"city_bytes_per_pickup: {(pickups == 0 ? 0 : eventBytes / pickups)}");
        return 0;
    }

    /// <summary>Four held keys, handed to the engine as the whole keyboard each frame.</summary>
    internal sealed class BenchKeys : IInputSource
    {
        public bool Forward;
        public bool Back;
        public bool Left;
        public bool Right;

        public void Fill(int frame, InputState state)
        {
            state.SetKey(Key.W, Forward);
            state.SetKey(Key.S, Back);
            state.SetKey(Key.A, Left);
            state.SetKey(Key.D, Right);
        }
    }

    /// <summary>
    /// Drives round the block on the car's right: straight on along roads, turning right wherever a
    /// crossing allows (else straight, else left), in the right-hand lane, lap after lap.
    /// </summary>
    internal sealed class LoopDriver
    {
        private static readonly (int DColumn, int DRow)[] Steps = [(0, -1), (1, 0), (0, 1), (-1, 0)];

        private readonly BenchKeys _keys;
        private readonly Transform _car;
        private readonly VehiclePhysicsController _controller;
        private readonly List<Vector3> _nodes = new();
        private readonly List<bool> _turns = new();
        private int _next;

        public LoopDriver(BenchKeys keys, Transform car, VehiclePhysicsController controller, CityMap map)
        {
            _keys = keys;
            _car = car;
            _controller = controller;
            map.TryGetTileAt(car.Position, out int c, out int r);
            Vector3 f = car.Forward;
            int dir = MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0f ? 1 : 3) : (f.Z > 0f ? 0 : 2);
            var seen = new Dictionary<(int, int, int), int>();
            var lap = new List<(int C, int R, int Dir, int Next)>();
            while (!seen.ContainsKey((c, r, dir)))
            {
                seen[(c, r, dir)] = lap.Count;
                int next = Choose(map, c, r, dir);
                lap.Add((c, r, dir, next));
                c += Steps[next].DColumn;
                r += Steps[next].DRow;
                dir = next;
            }

            float offset = map.LaneWidth * 0.5f;
            for (int i = seen[(c, r, dir)]; i < lap.Count; i++)
            {
                var (tc, tr, d, n) = lap[i];
                Vector3 lane = CityMap.RightOf(Vector(d)) * offset + (n != d ? CityMap.RightOf(Vector(n)) * offset : Vector3.Zero);
                _nodes.Add(map.TileCenter(tc, tr) + lane);
                _turns.Add(n != d);
            }
        }

        public void Steer()
        {
            Vector3 position = _car.Position;
            Vector3 to = _nodes[_next] - position;
            to.Y = 0f;
            float angle = Angle(to);

            // Passed (or slipped by) the node: head for the next one.
            if (to.Length() < 4f || (to.Length() < 10f && MathF.Abs(angle) > 100f))
            {
                _next = (_next + 1) % _nodes.Count;
                to = _nodes[_next] - position;
                to.Y = 0f;
                angle = Angle(to);
            }

            _keys.Right = angle > 3f;
            _keys.Left = angle < -3f;
            bool turnAhead = _turns[_next] && to.Length() < 22f;
            float wanted = MathF.Abs(angle) > 20f || turnAhead ? TurnSpeed : CruiseSpeed;
            float speed = _controller.ForwardSpeed;
            _keys.Forward = speed < wanted;
            _keys.Back = speed > wanted + 3f;
        }

        private float Angle(Vector3 to)
        {
            Vector3 forward = _car.Forward;
            return MathF.Atan2((forward.Z * to.X) - (forward.X * to.Z), (forward.X * to.X) + (forward.Z * to.Z)) * (180f / MathF.PI);
        }

        private static int Choose(CityMap map, int c, int r, int dir)
        {
            bool crossing = map.GetTile(c, r).Kind == CityTileKind.Crossing;
            foreach (int turn in new[] { 1, 0, -1 })
            {
                int d = (dir + turn + 4) % 4;
                if ((turn == 0 || crossing) && Enters(map.GetTileOrEdge(c + Steps[d].DColumn, r + Steps[d].DRow), d))
                {
                    return d;
                }
            }

            return (dir + 2) % 4;
        }

        private static bool Enters(CityTile tile, int dir) =>
            tile.Kind == CityTileKind.Crossing
            || (tile.Kind == CityTileKind.Road && tile.Axis == (dir % 2 == 1 ? CityAxis.EastWest : CityAxis.NorthSouth));

        private static Vector3 Vector(int dir) => new(Steps[dir].DColumn, 0f, -Steps[dir].DRow);
    }
}
