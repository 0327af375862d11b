using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Content;
using CityDrive.Game.Content.City;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Free mode for 60 simulated seconds, the player's car driven round a traffic
/// loop by keyboard keys (W, S, A, D) that a small script sets from the car's pose every frame.
/// </summary>
internal static class CityBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3600;
    private const float CruiseSpeed = 12f;

    public static int Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        var keys = new BenchKeys();
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, InputSource = keys });
            GameContent.Register(engine);
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = GameMode.Free;
            if (!engine.Scenes.LoadNow(CityScene.BuildIndex))
            {
                return 1;
            }

            Frame(engine);
            if (engine.FindWithTag("Player") is not { } car || car.Get<VehiclePhysicsController>() is not { } controller)
            {
                Console.Error.WriteLine("city: no car was spawned (is the PlayerCar template registered?)");
                return 1;
            }

            var loop = new LoopDriver(keys, car.Transform, controller, CityMap.Default);
            for (int i = 0; i < WarmupFrames; i++)
            {
                loop.Steer();
                Frame(engine);
            }

            Vector3 start = car.Transform.Position;
            float travelled = 0f;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                Vector3 before = car.Transform.Position;
                loop.Steer();
                Frame(engine);
                travelled += Vector3.Distance(before, car.Transform.Position);
            }

            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            float simulated = MeasuredFrames * FrameTime;
            Console.WriteLine($"city_realtime_factor: {simulated / watch.Elapsed.TotalSeconds:F1}");
            Console.WriteLine($"city_bytes_per_frame: {bytes / (double)MeasuredFrames:F1}");
            Console.WriteLine($"city_ms_per_frame: {watch.Elapsed.TotalMilliseconds / MeasuredFrames:F3}");
            Console.WriteLine($"city_distance_driven_m: {travelled:F0}");
            Console.WriteLine($"city_laps_nodes_passed: {loop.NodesPassed}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Frame(GameEngine engine)
    {
        engine.RunFrame(FrameTime);
        engine.EndFrame();
    }

    /// <summary>Four held keys, handed to the engine as the whole keyboard each frame.</summary>
    private sealed class BenchKeys : IInputSource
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

    /// <summary>Follows the nodes of the traffic loop that runs nearest ahead of the car, lap after lap.</summary>
    private sealed class LoopDriver
    {
        private readonly BenchKeys _keys;
        private readonly Transform _car;
        private readonly VehiclePhysicsController _controller;
        private readonly IReadOnlyList<Vector3> _nodes;
        private int _next;

        public LoopDriver(BenchKeys keys, Transform car, VehiclePhysicsController controller, CityMap map)
        {
            _keys = keys;
            _car = car;
            _controller = controller;
            _nodes = map.Routes[0].Nodes;
            float best = float.MaxValue;
            foreach (TrafficRoute route in map.Routes)
            {
                for (int i = 0; i < route.Nodes.Count; i++)
                {
                    Vector3 to = route.Nodes[i] - car.Position;
                    float score = to.Length() - (Vector3.Dot(Vector3.Normalize(to), car.Forward) * 20f);
                    if (score < best)
                    {
                        best = score;
                        _nodes = route.Nodes;
                        _next = i;
                    }
                }
            }
        }

        public int NodesPassed { get; private set; }

        public void Steer()
        {
            Vector3 position = _car.Position;
            Vector3 to = _nodes[_next] - position;
            to.Y = 0f;
            if (to.Length() < 4f)
            {
                _next = (_next + 1) % _nodes.Count;
                NodesPassed++;
                to = _nodes[_next] - position;
                to.Y = 0f;
            }

            Vector3 forward = _car.Forward;
            float angle = MathF.Atan2((forward.Z * to.X) - (forward.X * to.Z), (forward.X * to.X) + (forward.Z * to.Z)) * (180f / MathF.PI);
            _keys.Right = angle > 3f;
            _keys.Left = angle < -3f;
            float wanted = MathF.Abs(angle) > 20f ? 6f : CruiseSpeed;
            float speed = _controller.ForwardSpeed;
            _keys.Forward = speed < wanted;
            _keys.Back = speed > wanted + 3f;
        }
    }
}
