/*
 * Measures what capturing the sound mix adds to a frame by driving the same seeded route five
 * times, each in a freshly loaded city. Run takes times from one drive that switches capture on
 * and off, and bytes from pairs of drives that keep it off or on throughout. Drive does the
 * stepping and files every measured frame under side 0 (not capturing) or 1 (capturing) of a
 * Sides. A drive that can't be set up returns null, which Least passes on and Run turns into exit
 * code 1.
 */
using System.Diagnostics;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// The city headless in Traffic mode with sound on, the player's car driven round a block for 30
/// simulated seconds. Time: one drive in rounds of 5 s with the mix captured to a file and without, in
/// turn, so both sides see the same machine. Allocations: the same seeded drive silent and captured
/// (the lesser of two each), so any difference is the mixer's; the frames that allocate anything are counted on each side.
/// </summary>
internal static class AudioBenchmark
{
    private const int WarmupFrames = 300;
    /// <summary>
    /// A multiple of two rounds, so both sides get equal shares: 1800 / 300 = 6 rounds, three each,
    /// 900 frames a side.
    /// </summary>
    private const int MeasuredFrames = 1800;
    private const int RoundFrames = 300;
    private const int Seed = 1;

    private enum Capture
    {
        Never,
        Always,
        EveryOtherRound,
    }

    /// <summary>
    /// Totals of one drive; index 0 holds frames run without capture and index 1 those with it. A
    /// drive that never switches leaves the other index at zero, so the caller must read the side
    /// that matches its mode.
    /// </summary>
    private sealed class Sides
    {
        public readonly double[] Milliseconds = new double[2];
        public readonly long[] Bytes = new long[2];
        public readonly int[] Frames = new int[2];
        public readonly int[] AllocatingFrames = new int[2];
        public int MostSounding;
        public int MostHeard;
    }

    public static int Run(string[] args)
    {
        // The process id keeps benchmarks running at the same time from writing to one file.
        string file = Path.Combine(Path.GetTempPath(), $"citydrive-bench-audio-{Environment.ProcessId}.wav");
        Sides? timed = Drive(Capture.EveryOtherRound, file);
        // Now and then a drive pays for some late start-up work; the lesser of two is the drive's own.
        Sides? silent = Least(Drive(Capture.Never, file), Drive(Capture.Never, file), side: 0);
        Sides? mixed = Least(Drive(Capture.Always, file), Drive(Capture.Always, file), side: 1);
        // Comes before the null check, so a failed run leaves no file behind either.
        File.Delete(file);
        if (timed is null || silent is null || mixed is null)
        {
            return 1;
        }

        // Divides by the side's own frame count, as this drive is split between the two; the byte
        // figures below come from drives spent wholly on one side and divide by MeasuredFrames.
        double silentMs = timed.Milliseconds[0] / timed.Frames[0];
        double mixedMs = timed.Milliseconds[1] / timed.Frames[1];
        Console.WriteLine($"audio_frame_ms_silent: {silentMs:F3}");
        Console.WriteLine($"audio_frame_ms_mixed: {mixedMs:F3}");
        Console.WriteLine($"audio_mix_ms_per_frame: {mixedMs - silentMs:F3}");
        Console.WriteLine($"audio_frame_bytes_silent: {silent.Bytes[0] / (double)MeasuredFrames:F1}");
        Console.WriteLine($"audio_frame_bytes_mixed: {mixed.Bytes[1] / (double)MeasuredFrames:F1}");
        Console.WriteLine($"audio_mix_bytes_per_frame: {(mixed.Bytes[1] - silent.Bytes[0]) / (double)MeasuredFrames:F1}");
        Console.WriteLine($"audio_allocating_frames_silent: {silent.AllocatingFrames[0]}");
        Console.WriteLine($"audio_allocating_frames_mixed: {mixed.AllocatingFrames[1]}");
        Console.WriteLine($"audio_voices_sounding_max: {mixed.MostSounding}");
        Console.WriteLine($"audio_voices_heard_max: {mixed.MostHeard}");
        return 0;
    }

    private static Sides? Least(Sides? a, Sides? b, int side) =>
        a is null || b is null ? null : a.Bytes[side] <= b.Bytes[side] ? a : b;

    private static Sides? Drive(Capture capture, string file)
    {
        var keys = new CityBenchmark.BenchKeys();
        using BenchCity? city = BenchCity.Load(GameMode.Traffic, Seed, keys, e => e.Preferences.Set(PrefKeys.Sound, 1));
        if (city is null)
        {
            return null;
        }

        GameEngine engine = city.Engine;
        if (engine.FindWithTag("Player") is not { } car || car.Get<VehiclePhysicsController>() is not { } controller)
        {
            Console.Error.WriteLine("audio: no car was spawned");
            return null;
        }

        var loop = new CityBenchmark.LoopDriver(keys, car.Transform, controller, CityMap.Default);
        // Started ahead of the warm-up, so the cost of opening the capture stays out of the
        // measured frames.
        if (capture == Capture.Always && !engine.Audio.StartCapture(file))
        {
            return null;
        }

        for (int i = 0; i < WarmupFrames; i++)
        {
            loop.Steer();
            city.Frame();
        }

        var sides = new Sides();
        var watch = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            if (capture == Capture.EveryOtherRound && i % RoundFrames == 0)
            {
                // Even rounds run silent and odd ones captured: frame 300 gives 300 / 300 % 2 = 1
                // and starts capture, frame 600 gives 0 and stops it.
                if (i / RoundFrames % 2 == 1)
                {
                    engine.Audio.StartCapture(file);
                }
                else
                {
                    engine.Audio.StopCapture();
                }
            }

            // Asked of the engine, so a frame is filed by its actual capture state. Switching and
            // steering both precede the first reading and are not charged to the frame.
            int side = engine.Audio.IsCapturing ? 1 : 0;
            loop.Steer();
            // Counts this thread's allocations only; what other threads allocate during the frame
            // is not included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            city.Frame();
            watch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            sides.Milliseconds[side] += watch.Elapsed.TotalMilliseconds;
            sides.Bytes[side] += allocated;
            sides.Frames[side]++;
            sides.AllocatingFrames[side] += allocated > 0 ? 1 : 0;
            sides.MostSounding = Math.Max(sides.MostSounding, engine.Audio.PlayingCount);
            sides.MostHeard = Math.Max(sides.MostHeard, engine.Audio.HeardCount);
        }

        // The last round, number 5, is a captured one, so the alternating drive gets here with
        // capture on.
        engine.Audio.StopCapture();
        return sides;
    }
}
