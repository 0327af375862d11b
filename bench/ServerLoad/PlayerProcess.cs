using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// A share of the simulated players in a bench process of its own, so that thousands of players
/// are not held back by one process's threads and collector. The two sides speak in lines: the
/// child says "joined: N" once its players settled, measures between "measure" and "stop" from
/// its standard input, then writes its <see cref="GroupResult"/> and "end".
/// </summary>
internal sealed class PlayerProcess : IDisposable
{
    public const string Command = "room-server-players";

    private readonly Process _process;

    private PlayerProcess(Process process) => _process = process;

    public static PlayerProcess Start(int port, int first, int count, int roomSize)
    {
        // The same bench, whether it runs as "dotnet CityDrive.Bench.dll" or as its own executable.
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(typeof(PlayerProcess).Assembly.Location);
        }

        foreach (string arg in new[] { Command, "--port", Text(port), "--first", Text(first), "--players", Text(count), "--room-size", Text(roomSize) })
        {
            info.ArgumentList.Add(arg);
        }

        Process process = Process.Start(info) ?? throw new InvalidOperationException("cannot start a player process");

        // Players of other machines take no time from the server; here they at least yield it to the server first.
        process.PriorityClass = ProcessPriorityClass.BelowNormal;
        return new PlayerProcess(process);
    }

    /// <summary>How many of its players joined; throws when the process ends without saying.</summary>
    public int WaitJoined() => int.Parse(ReadUntil("joined: ")[^1]["joined: ".Length..], CultureInfo.InvariantCulture);

    public void BeginMeasure() => _process.StandardInput.WriteLine("measure");

    public GroupResult EndMeasure()
    {
        _process.StandardInput.WriteLine("stop");
        return GroupResult.Parse(ReadUntil("end"));
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    /// <summary>The child's side: its players, driven until told to stop.</summary>
    public static int RunChild(string[] args)
    {
        var options = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        using PlayerGroup group = PlayerGroup.Open(options["--port"], options["--first"], options["--players"], options["--room-size"], probeRooms: 0, out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        group.Start(Stopwatch.StartNew());
        group.WaitSettled(RoomServerBenchmark.JoinSeconds(group.Count));
        Console.WriteLine($"joined: {group.Joined}");
        if (Console.ReadLine() != "measure")
        {
            return 1;
        }

        group.BeginMeasure();
        if (Console.ReadLine() != "stop")
        {
            return 1;
        }

        foreach (string line in group.EndMeasure().ToLines())
        {
            Console.WriteLine(line);
        }

        Console.WriteLine("end");
        return 0;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private List<string> ReadUntil(string start)
    {
        var lines = new List<string>();
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (line.StartsWith(start, StringComparison.Ordinal))
            {
                return lines;
            }
        }

        throw new InvalidOperationException($"a player process ended before \"{start}\"");
    }
}
