/*
 * Launches the room server through the dotnet host and learns its port from what it prints. Start
 * attaches the output handlers, begins reading and blocks until a line names the listening
 * address, so a returned instance has its port set. Lines keep collecting in the background until
 * Dispose ends the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CityDrive.Tests.Support;

/// <summary>
/// The standalone room server as its own process on a free loopback port, its output kept line by
/// line; stopped with SIGTERM (killed only when it does not end) when disposed.
/// </summary>
public sealed partial class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Output handlers add lines on other threads while a test may be reading Output.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    private RoomServerProcess(Process process) => _process = process;

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Tools", "CityDrive.RoomServer", "CityDrive.RoomServer.dll");

    public int Port { get; private set; }

    public string Output => string.Join('\n', _lines);

    public static RoomServerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath);
        // Port 0 leaves the choice to the system, so the real number is known only from the
        // server's output.
        foreach (string arg in new[] { "--bind", "127.0.0.1", "--port", "0" }.Concat(args))
        {
            info.ArgumentList.Add(arg);
        }

        var server = new RoomServerProcess(Process.Start(info)!);
        var port = new TaskCompletionSource<int>();
        void Keep(string? line)
        {
            // A null line marks the end of a stream.
            if (line is null)
            {
                return;
            }

            // The line is stored before the port is released to Start, so Output already holds it
            // when Start returns.
            server._lines.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                // A second matching line is ignored, where SetResult would throw.
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        server._process.OutputDataReceived += (_, e) => Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => Keep(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            // Disposing first ends the process and drains its output, so the message holds
            // everything it printed.
            server.Dispose();
            throw new InvalidOperationException("the server did not say where it listens:\n" + server.Output);
        }

        server.Port = port.Task.Result;
        return server;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Process.Kill would end the server at once on Unix; the kill program sends a signal
            // it can handle.
            using (Process? term = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                term?.WaitForExit();
            }

            if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _process.Kill(entireProcessTree: true);
            }
        }

        // Without a timeout this also waits for the redirected output to be read to its end.
        _process.WaitForExit();
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();
}
