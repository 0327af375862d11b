using System.Diagnostics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Content;
using CityDrive.Game.Content.City;
using CityDrive.Game.GameFlow;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Free mode, the player's car driven by scripted keys in a weaving loop
/// (throttle held, steering right for part of every cycle) for 60 simulated seconds.
/// </summary>
internal static class CityBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int WarmupFrames = 180;
    private const int MeasuredFrames = 3600;
    private const int SteerCycleFrames = 240;
    private const int SteerFrames = 90;

    public static int Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        var input = new ScriptedInputSource();
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, InputSource = input });
            GameContent.Register(engine);
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = GameMode.Free;
            if (!engine.Scenes.LoadNow(CityScene.BuildIndex))
            {
                return 1;
            }

            int total = WarmupFrames + MeasuredFrames;
            input.Press(1, Key.W);
            for (int frame = 1; frame < total; frame += SteerCycleFrames)
            {
                input.Press(frame + SteerCycleFrames - SteerFrames, Key.D);
                input.Release(frame + SteerCycleFrames, Key.D);
            }

            for (int i = 0; i < WarmupFrames; i++)
            {
                Frame(engine);
            }

            if (engine.FindWithTag("Player") is not { } car)
            {
                Console.Error.WriteLine("city: no car was spawned (is the PlayerCar template registered?)");
                return 1;
            }

            System.Numerics.Vector3 start = car.Transform.Position;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                Frame(engine);
            }

            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            float simulated = MeasuredFrames * FrameTime;
            Console.WriteLine($"city_realtime_factor: {simulated / watch.Elapsed.TotalSeconds:F1}");
            Console.WriteLine($"city_bytes_per_frame: {bytes / (double)MeasuredFrames:F1}");
            Console.WriteLine($"city_ms_per_frame: {watch.Elapsed.TotalMilliseconds / MeasuredFrames:F3}");
            Console.WriteLine($"city_car_moved_m: {System.Numerics.Vector3.Distance(start, car.Transform.Position):F0}");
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
}
