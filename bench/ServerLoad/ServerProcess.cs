using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// A room server as its own process on a free loopback port, with what it prints kept line by line;
/// stopped as a service manager would (SIGTERM, killed only when it does not end) when disposed.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ServerProcess(Process process) => _process = process;

    public int Port { get; private set; }

    /// <summary>The process id, for signals.</summary>
    public int Id => _process.Id;

    public int ProcessId => _process.Id;

    /// <summary>Standard output and standard error, as far as they have been read.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public static string DefaultDll => ToolDll("CityDrive.RoomServer");

    /// <summary>A program built beside this one into Tools/, with its own dependencies and runtime settings.</summary>
    public static string ToolDll(string assembly) => Path.Combine(AppContext.BaseDirectory, "Tools", assembly, assembly + ".dll");

    /// <summary>
    /// Starts the server with the arguments after its loopback address and port, through
    /// <paramref name="launcher"/> (a program and its arguments, taskset say) when given, with
    /// <paramref name="environment"/> added to this process's; throws when it does not come up.
    /// </summary>
    public static ServerProcess Start(string dll, IEnumerable<string> args, IReadOnlyList<string>? launcher = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        launcher ??= [];
        var info = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in launcher.Skip(1).Concat(launcher.Count > 0 ? [host, dll] : [dll]))
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        foreach (string arg in new[] { "--bind", "127.0.0.1", "--port", "0" }.Concat(args))
        {
            info.ArgumentList.Add(arg);
        }

        var server = new ServerProcess(Process.Start(info) ?? throw new InvalidOperationException($"cannot start {dll}"));
        var port = new TaskCompletionSource<int>();
        void Keep(string? line)
        {
            if (line is null)
            {
                return;
            }

            server._lines.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        server._process.OutputDataReceived += (_, e) => Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => Keep(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            server.Dispose();
            throw new InvalidOperationException("the server did not say where it listens:\n" + string.Join('\n', server._lines));
        }

        server.Port = port.Task.Result;
        return server;
    }

    public TimeSpan CpuTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    /// <summary>Sends SIGTERM and waits for the exit; the exit code, or null when it had to be killed.</summary>
    public int? Terminate(TimeSpan timeout)
    {
        if (!_process.HasExited)
        {
            using Process? kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill?.WaitForExit();
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                return null;
            }
        }

        // The last lines arrive after the exit.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a pulled plug would: nobody is told.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Terminate(TimeSpan.FromSeconds(5));
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();
}
