/*
 * Runs a private redis-server as a child process and owns it until disposal. The constructor picks
 * a free port, starts the server there and polls it with PING, so an instance that was constructed
 * has already answered once and callers can connect through EndPoint at once. If the server exits
 * or stays silent, the constructor kills it and tries a newly picked port, four attempts in all,
 * before it throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>
/// A real redis-server of its own on a free loopback port, keeping nothing on disk; the tests of
/// one class share one as an xUnit fixture, and the directory benchmark starts one.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    public RedisProcess()
        : this([])
    {
    }

    /// <summary>Starts one through <paramref name="launcher"/> (a program and its arguments, taskset say) when it has any.</summary>
    internal RedisProcess(IReadOnlyList<string> launcher)
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            var info = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "redis-server")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // With a launcher of taskset, -c, 2 the program is taskset and this loop adds -c, 2,
            // redis-server; the server's own options follow. Without a launcher it adds nothing.
            foreach (string arg in launcher.Skip(1).Concat(launcher.Count > 0 ? ["redis-server"] : []))
            {
                info.ArgumentList.Add(arg);
            }

            foreach (string arg in new[] { "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no" })
            {
                info.ArgumentList.Add(arg);
            }

            _process = Process.Start(info) ?? throw new InvalidOperationException("cannot start redis-server (is it installed? .ci/run installs it)");
            // Both streams are redirected, so they must be read even though the text is dropped: a
            // full pipe would block the server on its next write.
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            if (Answers(TimeSpan.FromSeconds(10)))
            {
                return;
            }

            // Another program took the port between the look and the start: try another.
            _process.Kill();
            _process.WaitForExit();
            if (attempt == 3)
            {
                throw new InvalidOperationException("redis-server did not come up");
            }
        }
    }

    public int Port { get; private set; }

    public string EndPoint => $"127.0.0.1:{Port}";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>
    /// Binding port 0 makes the system choose an unused port. Nothing holds it after Stop, which is
    /// why the constructor can need another attempt.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Polls until a reply, the deadline or the process's exit; the exit check saves waiting out
    /// the deadline when the server could not bind its port.
    /// </summary>
    private bool Answers(TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !_process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                NetworkStream stream = client.GetStream();
                stream.Write("PING\r\n"u8);
                var reply = new byte[7];
                int read = stream.Read(reply);
                // A ready server answers +PONG and an error reply starts with '-', so the first
                // byte decides.
                if (read > 0 && reply[0] == (byte)'+')
                {
                    return true;
                }
            }
            catch (SocketException)
            {
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
