using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Content;
using CityDrive.Game.Content.City;
using CityDrive.Game.Content.Traffic;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Traffic;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Traffic mode with a spawn zone over the whole city, so every traffic car is
/// live, for 60 simulated seconds. The player's car waits on an open lot out of the traffic's way.
/// Options: --cars N (default 100).
/// </summary>
internal static class TrafficBenchmark
{
    private const float FrameTime = 1f / 60f;
    // Long enough for the physics engine's pools to have grown to the traffic's needs.
    private const int WarmupFrames = 1200;
    private const int MeasuredFrames = 3600;
    private const float WholeCity = 2000f;
    private const int Seed = 1;

    public static int Run(string[] args)
    {
        int cars = 100;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--cars" && (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out cars) || cars < 1))
            {
                Console.Error.WriteLine("traffic: --cars takes a positive whole number");
                return 2;
            }
        }

        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, RandomSeed = Seed });
            GameContent.Register(engine);
            engine.Services.Set(new TrafficOptions { CarCount = cars, ZoneRadius = WholeCity });
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = GameMode.Traffic;
            if (!engine.Scenes.LoadNow(CityScene.BuildIndex))
            {
                return 1;
            }

            Frame(engine);
            if (engine.FindWithTag(TrafficTags.Player)?.Get<RigidBody>() is not { } player)
            {
                Console.Error.WriteLine("traffic: no player's car was spawned");
                return 1;
            }

            ParkOnALot(player, CityMap.Default);

            var lights = new LightChanges(engine);
            for (int i = 0; i < WarmupFrames; i++)
            {
                Frame(engine);
            }

            var spawners = new List<AISpawner>();
            engine.FindAll(spawners, includeInactive: true);
            lights.Changed();
            long steadyBytes = 0, changeBytes = 0;
            int steadyFrames = 0, changes = 0;
            var watch = new Stopwatch();

            for (int i = 0; i < MeasuredFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                Frame(engine);
                watch.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                // Light changes start timed routines; they are counted apart from the steady frames.
                if (lights.Changed())
                {
                    changeBytes += bytes;
                    changes++;
                }
                else
                {
                    steadyBytes += bytes;
                    steadyFrames++;
                }
            }

            int live = 0;
            foreach (AISpawner spawner in spawners)
            {
                live += spawner.myCar is { ActiveInHierarchy: true } ? 1 : 0;
            }

            double simulated = MeasuredFrames * FrameTime;
            Console.WriteLine($"traffic_realtime_factor: {simulated / watch.Elapsed.TotalSeconds:F1}");
            Console.WriteLine($"traffic_bytes_per_frame: {steadyBytes / (double)Math.Max(1, steadyFrames):F1}");
            Console.WriteLine($"traffic_ms_per_frame: {watch.Elapsed.TotalMilliseconds / MeasuredFrames:F3}");
            Console.WriteLine($"traffic_live_cars: {live}");
            Console.WriteLine($"traffic_light_change_frames: {changes}");
            Console.WriteLine($"traffic_bytes_per_light_change_frame: {(changes == 0 ? 0 : changeBytes / changes)}");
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

    /// <summary>Puts the player's car on the first open asphalt lot of the map, where no route passes.</summary>
    private static void ParkOnALot(RigidBody player, CityMap map)
    {
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                if (map.GetTile(c, r).Kind == CityTileKind.Lot)
                {
                    player.Teleport(map.TileCenter(c, r) + new System.Numerics.Vector3(0f, 0.5f, 0f), player.Transform.Rotation);
                    return;
                }
            }
        }
    }

    /// <summary>Notices a frame in which any light of the city changed its lamp or its green flag.</summary>
    private sealed class LightChanges
    {
        private readonly List<TrafficLight> _lights = new();
        private readonly bool[] _green;
        private readonly bool[] _lamp;

        public LightChanges(GameEngine engine)
        {
            engine.FindAll(_lights, includeInactive: true);
            _green = new bool[_lights.Count];
            _lamp = new bool[_lights.Count];
        }

        public bool Changed()
        {
            bool changed = false;
            for (int i = 0; i < _lights.Count; i++)
            {
                TrafficLight light = _lights[i];
                bool lamp = light.lights[TrafficLight.GreenLamp].ActiveSelf || light.lights[TrafficLight.YellowLamp].ActiveSelf;
                changed |= light.green != _green[i] || lamp != _lamp[i];
                _green[i] = light.green;
                _lamp[i] = lamp;
            }

            return changed;
        }
    }
}
