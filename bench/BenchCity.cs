using System.Diagnostics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Scenes;

namespace CityDrive.Bench;

/// <summary>
/// The city scene loaded headless in a mode, in a throw-away data folder, stepped at a fixed frame
/// time; measured frames are timed and their allocations returned.
/// </summary>
internal sealed class BenchCity : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _folder;
    private readonly Stopwatch _watch = new();
    private int _measured;

    private BenchCity(string folder, GameEngine engine)
    {
        _folder = folder;
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public double RealtimeFactor => _measured * FrameTime / _watch.Elapsed.TotalSeconds;

    public double MillisecondsPerFrame => _watch.Elapsed.TotalMilliseconds / Math.Max(1, _measured);

    /// <summary>Loads the city in <paramref name="mode"/>, after <paramref name="configure"/> has set up the engine; null when it does not load.</summary>
    public static BenchCity? Load(GameMode mode, int seed, IInputSource? input = null, Action<GameEngine>? configure = null)
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, InputSource = input, RandomSeed = seed });
        var city = new BenchCity(folder, engine);
        GameContent.Register(engine);
        configure?.Invoke(engine);
        engine.Services.GetOrAdd<GameModeSettings>().gameMode = mode;
        if (!engine.Scenes.LoadNow(SceneIndices.City))
        {
            city.Dispose();
            return null;
        }

        city.Frame();
        return city;
    }

    public void Frame(float frameTime = FrameTime)
    {
        Engine.RunFrame(frameTime);
        Engine.EndFrame();
    }

    /// <summary>One timed frame; returns the bytes it allocated.</summary>
    public long MeasuredFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Start();
        Frame();
        _watch.Stop();
        _measured++;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
