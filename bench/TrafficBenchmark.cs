using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Traffic mode with a spawn zone over the whole city, so every traffic car is
/// live, for 60 simulated seconds. The player's car waits on an open lot out of the traffic's way.
/// Options: --cars N (default 100).
/// </summary>
internal static class TrafficBenchmark
{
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

        using BenchCity? city = BenchCity.Load(GameMode.Traffic, Seed, configure: engine => engine.Services.Set(new TrafficOptions { CarCount = cars, ZoneRadius = WholeCity }));
        if (city is null)
        {
            return 1;
        }

        GameEngine engine = city.Engine;
        if (engine.FindWithTag(CarTags.Player)?.Get<RigidBody>() is not { } player)
        {
            Console.Error.WriteLine("traffic: no player's car was spawned");
            return 1;
        }

        ParkOnALot(player, CityMap.Default);

        var lights = new LightChanges(engine);
        for (int i = 0; i < WarmupFrames; i++)
        {
            city.Frame();
        }

        var spawners = new List<AISpawner>();
        engine.FindAll(spawners, includeInactive: true);
        lights.Changed();
        long allBytes = 0, changeBytes = 0;
        int changes = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long bytes = city.MeasuredFrame();
            allBytes += bytes;

            // Phase and light changes start timed routines: shown apart as well, and counted in the whole.
            if (lights.Changed())
            {
                changeBytes += bytes;
                changes++;
            }
        }

        int live = 0;
        foreach (AISpawner spawner in spawners)
        {
            live += spawner.myCar is { ActiveInHierarchy: true } ? 1 : 0;
        }

        Console.WriteLine($"traffic_realtime_factor: {city.RealtimeFactor:F1}");
        Console.WriteLine($"traffic_bytes_per_frame: {allBytes / (double)MeasuredFrames:F1}");
        Console.WriteLine($"traffic_ms_per_frame: {city.MillisecondsPerFrame:F3}");
        Console.WriteLine($"traffic_live_cars: {live}");
        Console.WriteLine($"traffic_light_change_frames: {changes}");
        Console.WriteLine($"traffic_bytes_per_light_change_frame: {(changes == 0 ? 0 : changeBytes / changes)}");
        return 0;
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

    /// <summary>Notices a frame in which any junction changed its phase or any light its lamp or its green flag.</summary>
    private sealed class LightChanges
    {
        private readonly List<TrafficLight> _lights = new();
        private readonly List<TrafficLightsController> _junctions = new();
        private readonly bool[] _green;
        private readonly bool[] _lamp;
        private readonly int[] _phase;

        public LightChanges(GameEngine engine)
        {
            engine.FindAll(_lights, includeInactive: true);
            engine.FindAll(_junctions, includeInactive: true);
            _green = new bool[_lights.Count];
            _lamp = new bool[_lights.Count];
            _phase = new int[_junctions.Count];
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

            for (int i = 0; i < _junctions.Count; i++)
            {
                changed |= _junctions[i].curTrafficLight != _phase[i];
                _phase[i] = _junctions[i].curTrafficLight;
            }

            return changed;
        }
    }
}
