/*
 * Measures a long drive in two phases that share one clock: a settling phase, whose costs are left
 * out, and a measured phase. Run reads the options and makes sure there is a display, then Drive
 * opens the window, starts the game in a temporary folder and steps it in blocks of frames. The
 * window's counters are read between the phases and again at the end, and the differences are
 * printed. The exit code is 0 on success, 1 when the game does not start and 3 when no window
 * opens.
 */
using System.Diagnostics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;

namespace CityDrive.Bench;

/// <summary>
/// A long drive in the window (Traffic mode, sound on, the car going round its block): what the frames
/// allocate on the main thread and what the window uploads and releases once the first minute is over,
/// and the process's memory after load, after that minute and at the end.
/// </summary>
internal static class DriveBenchmark
{
    /// <summary>
    /// The clock is checked only between blocks of this many frames, so a phase can overrun its
    /// time by up to one block.
    /// </summary>
    private const int FramesPerStep = 60;

    public static int Run(string[] args)
    {
        double seconds = Option(args, "--seconds", 180);
        // Settling cannot outlast the drive: with --seconds 30 the default of 60 becomes 30, and
        // the measured loop has no time left to run.
        double settle = Math.Min(seconds, Option(args, "--settle", 60));
        Process? xvfb = RenderBenchmark.EnsureDisplay();
        try
        {
            return Drive(seconds, settle);
        }
        finally
        {
            // Reached after Drive has disposed its window, so the display outlives everything that
            // draws on it.
            xvfb?.Kill();
            xvfb?.Dispose();
        }
    }

    private static int Drive(double seconds, double settle)
    {
        var settings = new WindowSettings { Title = "CityDrive drive benchmark", Width = 1280, Height = 720 };
        using WindowHost? host = WindowHost.TryOpen(settings, new LiveInputSource(), out string? error);
        if (host is null)
        {
            Console.Error.WriteLine($"drive benchmark: {error}");
            return 3;
        }

        string folder = Directory.CreateTempSubdirectory("citydrive-drive-bench-").FullName;
        try
        {
            using GameEngine? engine = WindowDrive.Start(host, folder);
            if (engine is null)
            {
                return 1;
            }

            double afterLoad = Megabytes();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < settle)
            {
                host.Run(engine, FramesPerStep);
            }

            double afterSettling = Megabytes();
            // These counters keep running from before the measurement, so their values here are
            // the baseline to subtract.
            FrameAllocations allocations = host.Allocations;
            (int uploads, int releases) = host.MeshCopies;
            long start = Stopwatch.GetTimestamp();
            // The clock still includes settling: the defaults of 180 and 60 give about 120
            // measured seconds.
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                host.Run(engine, FramesPerStep);
            }

            FrameAllocations measured = host.Allocations.Since(allocations);
            double measuredSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Console.WriteLine($"drive_seconds: {clock.Elapsed.TotalSeconds:F0}");
            Console.WriteLine($"drive_measured_frames: {measured.Frames}");
            Console.WriteLine($"drive_fps: {measured.Frames / Math.Max(1e-9, measuredSeconds):F1}");
            Console.WriteLine($"drive_bytes_per_frame: {measured.BytesPerFrame:F1}");
            Console.WriteLine($"drive_allocating_frames: {measured.AllocatingFrames}");
            Console.WriteLine($"drive_mesh_uploads: {host.MeshCopies.Uploads - uploads}");
            Console.WriteLine($"drive_mesh_releases: {host.MeshCopies.Releases - releases}");
            Console.WriteLine($"drive_memory_after_load_mb: {afterLoad:F1}");
            Console.WriteLine($"drive_memory_after_settling_mb: {afterSettling:F1}");
            Console.WriteLine($"drive_memory_end_mb: {Megabytes():F1}");
            return 0;
        }
        finally
        {
            // The engine's scope ends with the try block, so it is disposed before its folder
            // goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The working set covers native memory as well as the managed heap; the unit is 1024 × 1024
    /// bytes.
    /// </summary>
    private static double Megabytes()
    {
        using Process self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// Returns the fallback when the name is absent, is the last argument or is followed by
    /// something that is not a number.
    /// </summary>
    private static double Option(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out double value) ? value : fallback;
    }
}
