using System.Runtime.InteropServices;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>
/// Cores of their own for the directory, for its Redis and for the simulated servers and players, so
/// that the load the benchmark makes does not take the directory's cores (as clients on other machines
/// would not). Other programs on the machine are not kept off any of them: the machine's load is printed
/// beside the figures.
/// </summary>
internal sealed partial class CpuPlacement
{
    private CpuPlacement(int[] directory, int[] redis, int[] load)
    {
        Directory = directory;
        Redis = redis;
        Load = load;
    }

    public int[] Directory { get; }

    public int[] Redis { get; }

    public int[] Load { get; }

    /// <summary>Whether the processes are pinned at all (a small machine, or one without taskset, shares every core).</summary>
    public bool Pinned => Directory.Length > 0;

    /// <summary><paramref name="directoryCores"/> for the directory, one for Redis and the rest for the load, when the machine has enough.</summary>
    public static CpuPlacement Choose(int directoryCores)
    {
        int cores = Environment.ProcessorCount;
        if (!OperatingSystem.IsLinux() || cores < directoryCores + 4 || cores > 64 || !File.Exists("/usr/bin/taskset"))
        {
            return new CpuPlacement([], [], []);
        }

        return new CpuPlacement([.. Enumerable.Range(0, directoryCores)], [directoryCores], [.. Enumerable.Range(directoryCores + 1, cores - directoryCores - 1)]);
    }

    /// <summary>What a child process is started through to run on <paramref name="cpus"/>: nothing when not pinned.</summary>
    public static string[] Launcher(int[] cpus) => cpus.Length == 0 ? [] : ["/usr/bin/taskset", "-c", List(cpus)];

    public static string List(int[] cpus) => cpus.Length == 0 ? "all" : string.Join(',', cpus);

    /// <summary>Moves every thread of this process onto <see cref="Load"/>; threads started later inherit it.</summary>
    public void PinThisProcess()
    {
        if (!Pinned)
        {
            return;
        }

        ulong mask = Load.Aggregate(0UL, (bits, cpu) => bits | (1UL << cpu));
        foreach (string task in System.IO.Directory.GetDirectories("/proc/self/task"))
        {
            // A thread that ended meanwhile is simply not there any more.
            _ = SetAffinity(int.Parse(Path.GetFileName(task), System.Globalization.CultureInfo.InvariantCulture), sizeof(ulong), ref mask);
        }
    }

    public string Describe() => Pinned
        ? $"directory on cpus {List(Directory)}, its Redis on cpu {List(Redis)}, simulated servers and players on cpus {Load[0]}-{Load[^1]}"
        : "directory, Redis and the simulated servers and players share every cpu";

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SetAffinity(int thread, nint size, ref ulong mask);
}
