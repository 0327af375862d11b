/*
 * Picks a benchmark by the first command-line word and hands it the remaining arguments; the
 * number it returns becomes the exit code of the process.
 */
namespace CityDrive.Bench;

/// <summary>Runs one benchmark by name; each prints "name_metric: value" lines.</summary>
internal static class Program
{
    /// <summary>
    /// Names match by exact case, so "City" is not found. The usage text is built from these keys,
    /// so a new entry shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoopBenchmark.Run,
        ["city"] = CityBenchmark.Run,
        ["audio"] = AudioBenchmark.Run,
        ["vehicles"] = VehiclesBenchmark.Run,
        ["render"] = RenderBenchmark.Run,
        ["drive"] = DriveBenchmark.Run,
        ["traffic"] = TrafficBenchmark.Run,
        ["net-stream"] = NetStreamBenchmark.Run,
        ["motion"] = MotionBenchmark.Run,
        ["netplay"] = NetplayBenchmark.Run,
        ["night"] = NightBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["replay"] = ReplayBenchmark.Run,
        ["room-server"] = ServerLoad.RoomServerBenchmark.Run,
        ["directory"] = DirectoryLoad.DirectoryBenchmark.Run,
        [ServerLoad.PlayerProcess.Command] = ServerLoad.PlayerProcess.RunChild,
    };

    private static int Main(string[] args)
    {
        // A missing and an unknown name are treated alike: usage on standard error and exit code
        // 2.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out Func<string[], int>? run))
        {
            Console.Error.WriteLine($"usage: bench <{string.Join('|', Benchmarks.Keys)}> [options]");
            return 2;
        }

        return run(args[1..]);
    }
}
