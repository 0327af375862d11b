using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CityDrive.Tests.EndToEnd;

/// <summary>An Xvfb server of our own, so window tests neither need nor disturb a desktop.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly List<Socket> _heldNumber = [];

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, for example ":93".</summary>
    public string Name { get; }

    /// <summary>The first of Xvfb and xdotool not found on PATH, or null when both are there.</summary>
    public static string? MissingTools()
    {
        foreach (string tool in new[] { "Xvfb", "xdotool" })
        {
            if (!OnPath(tool))
            {
                return tool;
            }
        }

        return null;
    }

    /// <summary>Starts Xvfb on the lowest free number; it reports the number once it accepts clients.</summary>
    public static VirtualDisplay Start(int width, int height, TimeSpan timeout, params string[] serverOptions) =>
        TryStart(null, width, height, timeout, serverOptions) ?? throw new InvalidOperationException("Xvfb did not report a display in time");

    /// <summary>
    /// Starts Xvfb on a number far above the lowest free ones that other servers take for themselves, for
    /// a display that will <see cref="Vanish"/>: between the server's death and the hold on its number
    /// there is a moment in which a server started anywhere on the machine could take it.
    /// </summary>
    public static VirtualDisplay StartApart(int width, int height, TimeSpan timeout)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(2000, 30000);
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}")
                && TryStart(":" + number, width, height, timeout, []) is { } display)
            {
                return display;
            }
        }

        throw new InvalidOperationException("Xvfb found no free display number apart from the others");
    }

    /// <summary>Null when the server did not report a display in time or could not take <paramref name="name"/>.</summary>
    private static VirtualDisplay? TryStart(string? name, int width, int height, TimeSpan timeout, string[] serverOptions)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] named = name is null ? [] : [name];
        foreach (string arg in named.Concat(["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"]).Concat(serverOptions))
        {
            info.ArgumentList.Add(arg);
        }

        Process server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }

            server.Dispose();
            return null;
        }

        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    /// <summary>
    /// The first window of that name once it is shown. A window is named a while before it is mapped on a
    /// busy machine, and only a mapped one can take the focus that keys and clicks go to.
    /// </summary>
    public string ShownWindow(string name) => Run("xdotool", "search", "--sync", "--onlyvisible", "--name", name).Trim().Split('\n')[0];

    /// <summary>Runs an X client (xdotool) against this display and returns its output.</summary>
    public string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Name;
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>
    /// The server dies at once, as a crashed or unplugged one would. Its number stays taken until this is
    /// disposed, or a server started later could take it, and a game still connecting would find that
    /// stranger's display (and the stranger's tests would drive the wrong window).
    /// </summary>
    public void Vanish()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        string number = Name.TrimStart(':');
        File.Delete($"/tmp/.X{number}-lock");
        string path = $"/tmp/.X11-unix/X{number}";
        File.Delete(path);

        // Bound and never listening: servers pass the number by, and clients are refused at once.
        foreach (string address in new[] { "\0" + path, path })
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _heldNumber.Add(socket);
            socket.Bind(new UnixDomainSocketEndPoint(address));
        }
    }

    public void Dispose()
    {
        // A terminated server removes its lock and socket itself; a killed one leaves them behind for
        // the next server that takes the same display number.
        if (!_server.HasExited && (SendSignal(_server.Id, SignalTerminate) != 0 || !_server.WaitForExit(5000)))
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
        if (_heldNumber.Count > 0)
        {
            _heldNumber.ForEach(socket => socket.Dispose());
            File.Delete($"/tmp/.X11-unix/X{Name.TrimStart(':')}");
        }
    }

    private const int SignalTerminate = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static bool OnPath(string tool)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            if (File.Exists(Path.Combine(folder, tool)))
            {
                return true;
            }
        }

        return false;
    }
}
