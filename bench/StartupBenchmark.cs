/*
 * Measures start-up by launching finished programs as child processes and timing each until it
 * exits. Run takes the game's path from --game or has BuildGame make it, has PublishBare make the
 * program to compare with, then starts both in turn, round by round. Builds and measured starts go
 * through Execute, which does the timing and reports a non-zero exit code. What is built and what
 * the game stores lie in one temporary folder, deleted at the end; a failed step makes Run return
 * 1.
 */
using System.Diagnostics;

namespace CityDrive.Bench;

/// <summary>
/// How long the unpacked Linux release build takes from being started to its exit after one frame, in
/// a window and headless, beside a bare window of the same library published self-contained, trimmed
/// and ReadyToRun, started the same way, round by round; the ratio is the median of the rounds'.
/// </summary>
internal static class StartupBenchmark
{
    /// <summary>
    /// Started like the others but left out of the figures, so the first run against a new data
    /// folder doesn't count.
    /// </summary>
    private const int WarmupRounds = 1;
    /// <summary>
    /// An odd number makes each median a value that was really measured.
    /// </summary>
    private const int Rounds = 7;

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--game");
        string? given = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        string work = Directory.CreateTempSubdirectory("citydrive-startup-bench-").FullName;
        Process? xvfb = RenderBenchmark.EnsureDisplay();
        try
        {
            string? game = given ?? BuildGame(work);
            string? bare = PublishBare(work);
            if (game is null || bare is null)
            {
                return 1;
            }

            // Shared by the game's runs in all rounds, so later rounds find what the warm-up round
            // left there.
            string data = Path.Combine(work, "data");
            var window = new List<double>();
            var headless = new List<double>();
            var bareWindow = new List<double>();
            var ratios = new List<double>();
            for (int round = 0; round < WarmupRounds + Rounds; round++)
            {
                // The two starts that form the ratio stand next to each other, so a machine that
                // is slow for a while slows both. The bare program gets no frame limit and must
                // end by itself, since Execute waits without a timeout.
                double gameMs = Start(game, "--frames", "1", "--data-dir", data);
                double bareMs = Start(bare);
                double headlessMs = Start(game, "--headless", "--frames", "1", "--data-dir", data);
                if (gameMs < 0 || bareMs < 0 || headlessMs < 0)
                {
                    return 1;
                }

                if (round >= WarmupRounds)
                {
                    window.Add(gameMs);
                    bareWindow.Add(bareMs);
                    headless.Add(headlessMs);
                    // Taken within the round: 300 ms beside 200 ms gives 1.5, whatever the other
                    // rounds measured.
                    ratios.Add(gameMs / bareMs);
                }
            }

            Console.WriteLine($"startup_first_frame_ms: {Median(window):F0}");
            Console.WriteLine($"startup_headless_ms: {Median(headless):F0}");
            Console.WriteLine($"startup_bare_first_frame_ms: {Median(bareWindow):F0}");
            Console.WriteLine($"startup_ratio_to_bare: {Median(ratios):F2}");
            Console.WriteLine($"startup_first_frame_ms_range: {window.Min():F0}..{window.Max():F0}");
            return 0;
        }
        finally
        {
            xvfb?.Kill();
            xvfb?.Dispose();
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The release script's Linux game archive, unpacked; the program's path.</summary>
    private static string? BuildGame(string work)
    {
        string root = RepositoryRoot();
        string archives = Path.Combine(work, "archives");
        if (!RunTool(Path.Combine(root, "scripts", "release"), "--only", "game-linux-x64", "--out", archives))
        {
            return null;
        }

        // Single throws unless the script left exactly one archive.
        string archive = Directory.GetFiles(archives, "*.tar.gz").Single();
        if (!RunTool("tar", "-xzf", archive, "-C", work))
        {
            return null;
        }

        // The pattern has no wildcard, so only a file with exactly this name matches, at any
        // depth; none or two would throw.
        return Directory.GetFiles(work, "CityDrive", SearchOption.AllDirectories).Single();
    }

    private static string? PublishBare(string work)
    {
        string project = Path.Combine(RepositoryRoot(), "bench", "BareWindow", "CityDrive.BareWindow.csproj");
        string output = Path.Combine(work, "bare");
        bool published = RunTool(
            "dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained",
            "-p:PublishTrimmed=true", "-p:PublishReadyToRun=true", "-p:DebugType=none", "-o", output, "--nologo", "-v", "quiet");
        return published ? Path.Combine(output, "CityDrive.BareWindow") : null;
    }

    /// <summary>Milliseconds from starting the program to its exit; -1 (reported) when it fails.</summary>
    private static double Start(string program, params string[] args)
    {
        (bool ok, double ms) = Execute(program, args);
        return ok ? ms : -1;
    }

    private static bool RunTool(string program, params string[] args) => Execute(program, args).Ok;

    private static (bool Ok, double Milliseconds) Execute(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // Read before the process is created, so the cost of creating it is part of the result.
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info)!;
        // Both pipes are drained while the program runs; a child that fills an unread pipe would
        // block and WaitForExit would not return.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(program)} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output.Result}{errors.Result}");
        }

        return (process.ExitCode == 0, ms);
    }

    /// <summary>The repository the benchmark is run in (or was built in).</summary>
    private static string RepositoryRoot()
    {
        // The current folder and its parents are searched first, then those of the program's own
        // folder. GetDirectoryName gives null above the root, which ends each climb.
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (string? folder = start; folder is not null; folder = Path.GetDirectoryName(folder))
            {
                if (File.Exists(Path.Combine(folder, "CityDrive.sln")))
                {
                    return folder;
                }
            }
        }

        throw new InvalidOperationException("the start-up benchmark runs from inside the repository");
    }

    /// <summary>
    /// The mean of the two middle values, which are the same one for an odd count: 7 values use
    /// index 3 twice, 4 values use 1 and 2. An empty list throws, so at least one round must have
    /// been measured.
    /// </summary>
    private static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) * 0.5;
    }
}
