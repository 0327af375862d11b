/*
 * Times the recorder in a loaded city, counts the bytes that a minute of driving adds to its file,
 * and times jumps within a synthetic ten-minute file. Run has WriteTenMinutes make that file once,
 * lets both seek tests read it, and only then deletes its folder. The seek tests seed their own
 * Random alike and so jump to the same sequence of moments, which makes their results comparable.
 * A city that fails to load is signalled by -1 in place of a time or size.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Replays;
using CityDrive.Game.Traffic;
using CityDrive.Game.Viewer;

namespace CityDrive.Bench;

/// <summary>
/// What recording and playing back a drive cost: the recorder's work per frame with 100 live traffic
/// cars, the file a minute of Traffic mode makes (the city's own traffic, the car driving ahead), and
/// the worst jump to a random moment of a 10-minute replay of 100 cars.
/// </summary>
internal static class ReplayBenchmark
{
    private const int Seed = 1;
    private const int Ticks = 2000;
    private const int Seeks = 200;

    public static int Run(string[] args)
    {
        double recordMs = RecordMillisecondsPerFrame();
        long bytesPerMinute = BytesPerMinute();
        string tenMinutes = WriteTenMinutes(out string folder);
        double seekMs = WorstSeekMilliseconds(tenMinutes, folder);
        double viewerSeekMs = WorstViewerSeekMilliseconds(tenMinutes);
        // Comes before the failure check, so a run that ends with 1 removes its folder too.
        Directory.Delete(folder, recursive: true);
        if (recordMs < 0 || bytesPerMinute < 0)
        {
            return 1;
        }

        Console.WriteLine($"replay_record_ms_per_frame: {recordMs:F4}");
        Console.WriteLine($"replay_bytes_per_minute: {bytesPerMinute}");
        Console.WriteLine($"replay_seek_ms: {seekMs:F3}");
        Console.WriteLine($"replay_viewer_seek_ms: {viewerSeekMs:F3}");
        return 0;
    }

    /// <summary>
    /// Calls RecordTick back to back with no frames between, so only its own work is timed, then
    /// scales the time per tick by frame length over tick length. At 1/60 s a frame and 0.1 s a
    /// tick, 0.06 ms a tick becomes 0.01 ms a frame.
    /// </summary>
    private static double RecordMillisecondsPerFrame()
    {
        using BenchCity? city = BenchCity.Load(GameMode.Traffic, Seed, configure: engine => engine.Services.Set(new TrafficOptions { CarCount = 100, ZoneRadius = 2000f }));
        if (city is null)
        {
            return -1;
        }

        // Ten seconds of driving at 60 frames a second, to give the traffic time to get going
        // before it is recorded.
        for (int i = 0; i < 600; i++)
        {
            city.Frame();
        }

        ReplayRecorder recorder = city.Engine.FindFirst<ReplayRecorder>()!;
        Console.WriteLine($"replay_recorded_cars: {city.Engine.Services.GetOrAdd<ReplayCast>().Count}");
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Ticks; i++)
        {
            recorder.RecordTick();
        }

        // A tick every ReplayRecorder.TickSeconds, a frame every BenchCity.FrameTime.
        return watch.Elapsed.TotalMilliseconds / Ticks * (BenchCity.FrameTime / ReplayRecorder.TickSeconds);
    }

    private static long BytesPerMinute()
    {
        using BenchCity? city = BenchCity.Load(GameMode.Traffic, Seed);
        if (city is null)
        {
            return -1;
        }

        ReplayWriter writer = city.Engine.FindFirst<ReplayRecorder>()!.Writer!;
        // Subtracted at the end, so whatever was counted while loading stays out. The 3600 frames
        // below make one minute at 60 a second.
        long start = writer.BytesWritten;
        for (int i = 0; i < 3600; i++)
        {
            city.Frame();
        }

        return writer.BytesWritten - start;
    }

    /// <summary>A 10-minute replay of 100 traffic cars going round; returns its path and the folder it is in.</summary>
    private static string WriteTenMinutes(out string folder)
    {
        folder = Directory.CreateTempSubdirectory("citydrive-bench-replay-").FullName;
        string path = Path.Combine(folder, "ten-minutes.replay");
        var poses = new ReplayPose[100];
        // The block closes the writer before the path is returned, so the readers find a finished
        // file.
        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader(BuildVersion.Text, "Traffic", DateTimeOffset.UtcNow, string.Empty, 0)))
        {
            // 6000 ticks make ten minutes at 0.1 s a tick, so this count has to follow any change
            // of TickSeconds.
            for (int tick = 0; tick < 6000; tick++)
            {
                for (int i = 0; i < poses.Length; i++)
                {
                    // Each car is one radian ahead of the one before and turns 0.01 radian a tick,
                    // which is 1.5 units along the circle of radius 150.
                    float angle = tick * 0.01f + i;
                    poses[i] = new ReplayPose { Id = (ushort)(i + 1), Kind = ReplayCarKind.Traffic, Position = new Vector3(MathF.Cos(angle) * 150f, 0f, MathF.Sin(angle) * 150f), Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0f, 0f), Speed = 10f };
                }

                writer.WriteFrame(tick * ReplayRecorder.TickSeconds, 0f, poses);
            }
        }

        return path;
    }

    /// <summary>The worst of random jumps of the playback alone, on empty stand-ins.</summary>
    private static double WorstSeekMilliseconds(string path, string folder)
    {
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, RandomSeed = Seed });
        ReplayPlayback playback = engine.CreateObject("Playback").Add<ReplayPlayback>();
        // Empty objects keep the cost of building car models out of the figure.
        playback.spawn = kind => engine.CreateObject("StandIn");
        var watch = new Stopwatch();
        var random = new Random(Seed);
        double worst = 0;
        // Covers loading and Play together, whereas the viewer's opening time further down leaves
        // loading out.
        watch.Start();
        Replay replay = Replay.Load(path, out string? problem) ?? throw new InvalidOperationException(problem);
        playback.Play(replay);
        watch.Stop();
        Console.WriteLine($"replay_load_ms: {watch.Elapsed.TotalMilliseconds:F1}");
        for (int i = 0; i < Seeks; i++)
        {
            watch.Restart();
            playback.Seek((float)random.NextDouble() * replay.Length);
            watch.Stop();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
        }

        return worst;
    }

    /// <summary>The worst of random jumps on the replay viewer's scrub bar in the city, with its whole stand-in cars, and a frame after each.</summary>
    private static double WorstViewerSeekMilliseconds(string path)
    {
        using BenchCity? city = BenchCity.Load(GameMode.Free, Seed);
        if (city is null)
        {
            return -1;
        }

        ReplayViewer viewer = city.Engine.FindFirst<ReplayViewer>()!;
        Replay replay = Replay.Load(path, out string? problem) ?? throw new InvalidOperationException(problem);
        var watch = Stopwatch.StartNew();
        viewer.Open(replay);
        Console.WriteLine($"replay_viewer_open_ms: {watch.Elapsed.TotalMilliseconds:F1}");
        city.Frame();
        var random = new Random(Seed);
        double worst = 0;
        for (int i = 0; i < Seeks; i++)
        {
            watch.Restart();
            viewer.Seek((float)random.NextDouble() * replay.Length);
            watch.Stop();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
            // Runs outside the stopwatch, so the result is the time of Seek alone, yet each jump
            // starts from a city that has lived through the one before.
            city.Frame();
        }

        return worst;
    }
}
