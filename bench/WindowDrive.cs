using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Scenes;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>The game's own city in a window, Traffic mode with sound on, the player's car driven round its block.</summary>
internal static class WindowDrive
{
    /// <summary>The engine with the city loaded, one frame drawn and the car steering; null (said why) when it fails.</summary>
    public static GameEngine? Start(WindowHost host, string folder)
    {
        var keys = new CityBenchmark.BenchKeys();
        var engine = new GameEngine(new EngineOptions { DataFolder = Path.Combine(folder, "city"), LogToConsole = false, InputSource = keys, RandomSeed = 1 });
        GameContent.Register(engine);
        engine.Preferences.Set(PrefKeys.Privacy, 1);
        engine.Preferences.Set(PrefKeys.RunFlag, 1);
        engine.Preferences.Set(PrefKeys.Sound, 1);
        engine.Preferences.Set(PrefKeys.Fuel, 1000f);
        engine.Services.GetOrAdd<GameModeSettings>().gameMode = GameMode.Traffic;
        if (!engine.Scenes.LoadNow(SceneIndices.City))
        {
            Console.Error.WriteLine("benchmark: the city did not load");
            engine.Dispose();
            return null;
        }

        engine.App.TargetFrameRate = 0;
        host.Run(engine, 1);
        if (engine.FindWithTag("Player") is not { } car || car.Get<VehiclePhysicsController>() is not { } controller)
        {
            Console.Error.WriteLine("benchmark: no car was spawned");
            engine.Dispose();
            return null;
        }

        car.Add<LoopSteering>().Driver = new CityBenchmark.LoopDriver(keys, car.Transform, controller, CityMap.Default);
        return engine;
    }

    /// <summary>Steers the car round its block every frame the window runs.</summary>
    private sealed class LoopSteering : Component
    {
        public CityBenchmark.LoopDriver? Driver;

        protected override void OnFrame() => Driver?.Steer();
    }
}
