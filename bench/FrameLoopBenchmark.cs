/*
 * Measures what the engine's frame loop itself costs: it fills an engine with objects that each
 * turn a little per frame, runs an untimed warm-up, then times a fixed run and prints milliseconds
 * and allocated bytes per frame. RunFrame and EndFrame are called as a pair for each frame.
 */
using System.Diagnostics;
using CityDrive.Engine.Core;

namespace CityDrive.Bench;

/// <summary>10,000 active objects with one trivial per-frame component each, run headless.</summary>
internal static class FrameLoopBenchmark
{
    private const int ObjectCount = 10_000;
    private const int Frames = 1_000;
    private const int WarmupFrames = 60;

    public static int Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false });
        for (int i = 0; i < ObjectCount; i++)
        {
            engine.CreateObject("spinner").Add<Spinner>();
        }

        const float frameTime = 1f / 60f;
        for (int i = 0; i < WarmupFrames; i++)
        {
            engine.RunFrame(frameTime);
            engine.EndFrame();
        }

        // This counter covers the calling thread alone, so work done on other threads would not
        // show. The Stopwatch object falls inside the count, a trifle over 1,000 frames.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            engine.RunFrame(frameTime);
            engine.EndFrame();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"frame_loop_ms_per_frame: {watch.Elapsed.TotalMilliseconds / Frames:F4}");
        Console.WriteLine($"frame_loop_bytes_per_frame: {bytes / (double)Frames:F1}");
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// The delta time serves as the angle in radians, about 0.0167 per frame here.
        /// </summary>
        protected override void OnFrame() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(Axis.Up, Engine.Clock.DeltaTime);
    }
}
