/*
 * Checks the standalone server from outside, as a child process: its command line, its exit codes,
 * its printed lines, its metrics page and its open file descriptors. The option tests run the
 * process to its end through AppProcess. The others keep it running in a StandaloneRig, whose
 * games advance only when the rig is stepped, and talk to it over real loopback sockets. Tests
 * that read metrics pick a free port first and hand it to the server as an option.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.RegularExpressions;
using CityDrive.Net.Client;
using CityDrive.Tests.Net;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.StandaloneServer;

public class StandaloneServerTests
{
    [Theory]
    [InlineData("--max-players 0", "--max-players 0")]
    [InlineData("--max-players lots", "--max-players lots")]
    [InlineData("--room-size 256", "1 to 255")]
    [InlineData("--max-per-address -1", "--max-per-address -1")]
    [InlineData("--max-players 4 --max-per-address 8", "more than --max-players 4")]
    [InlineData("--threads 0", "--threads 0")]
    [InlineData("--metrics-port 70000", "a port, 1 to 65535")]
    [InlineData("--port -1", "--port -1")]
    [InlineData("--bind 10.0.0.256", "not an IPv4 address")]
    [InlineData("--log-level 2", "info, warning or error")]
    [InlineData("--send-window-ms 5", "milliseconds from 0 to 4")]
    [InlineData("--state-relay loose", "batched or bare")]
    [InlineData("--threads", "--threads needs a value")]
    [InlineData("--colour blue", "unknown option --colour")]
    public void A_bad_option_says_what_is_wrong_and_the_usage_and_exits_2(string args, string said)
    {
        (int exitCode, string output) = AppProcess.Run(args.Split(' '), TimeSpan.FromSeconds(30), StandaloneRig.DllPath);
        Assert.Equal(2, exitCode);
        Assert.Contains(said, output);
        Assert.Contains("usage: CityDrive.RoomServer", output);
    }

    /// <summary>
    /// Each name goes to the process as a single argument, so the empty and the padded one arrive
    /// intact. The last is 25 characters long, one over the limit of 24.
    /// </summary>
    [Theory]
    [InlineData("box\u001b[2J")]
    [InlineData("")]
    [InlineData(" padded ")]
    [InlineData("twenty-five characters ok")]
    public void A_name_that_a_server_list_could_not_show_as_given_is_refused(string name)
    {
        (int exitCode, string output) = AppProcess.Run(["--name", name], TimeSpan.FromSeconds(30), StandaloneRig.DllPath);
        Assert.Equal(2, exitCode);
        Assert.Contains("--name: 1 to 24 characters", output);
        Assert.Contains("usage: CityDrive.RoomServer", output);
    }

    [Fact]
    public void Metrics_show_the_players_and_the_relay_and_SIGTERM_tells_the_room_and_exits_0()
    {
        int metricsPort = FreeTcpPort();
        using var rig = new StandaloneRig("--metrics-port", metricsPort.ToString(), "--name", "Test box", "--threads", "2");
        TestGame a = rig.AddGame("A", "127.0.0.2");
        TestGame b = rig.AddGame("B", "127.0.0.3");
        RoomClient clientA = NetworkRig.ClientOf(a);
        // Both games must be in the room before the metrics are read, since the count expected
        // below is 2.
        Assert.True(rig.RunUntil(() => clientA.InRoom && NetworkRig.ClientOf(b).InRoom));
        ProbeCar car = NetworkRig.ClientOf(a).Instantiate(ProbeCar.TemplateName, Vector3.Zero, Quaternion.Identity)!.Get<ProbeCar>()!;
        car.Steer = 0.5f;
        // While B has no car yet the left side is null, which does not equal 0.5, so the wait goes
        // on. The value is exact in binary, so comparing floats with == holds once it arrives
        // unchanged.
        Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.ReadSteer == 0.5f));

        // The relay is counted just after the state is handed on, so its receiver may see it first.
        string metrics = Scrape(metricsPort);
        for (int i = 0; i < 50 && !Regex.IsMatch(metrics, @"roomserver_relay_latency_seconds_count [1-9]"); i++)
        {
            rig.Step();
            metrics = Scrape(metricsPort);
        }

        Assert.Contains("roomserver_players 2", metrics);
        Assert.Contains("roomserver_rooms 1", metrics);
        Assert.Contains("roomserver_capacity_players 128", metrics);
        Assert.Contains("roomserver_dropped_total{reason=\"rate_limit\"} 0", metrics);
        Assert.Matches(@"roomserver_datagrams_received_total [1-9]", metrics);
        Assert.Matches(@"roomserver_bytes_sent_total [1-9]", metrics);
        Assert.Matches(@"roomserver_relay_latency_seconds_count [1-9]", metrics);

        Assert.Equal(0, rig.Server.Terminate(TimeSpan.FromSeconds(10)));
        Assert.Contains(rig.Server.Lines, l => l.Contains("\"Test box\" listening on"));
        Assert.Contains(rig.Server.Lines, l => l.Contains("closing room \"city\" with 2 players"));

        // The clients are told, rather than finding out from the silence.
        Assert.True(rig.RunUntil(() => clientA.State == RoomClientState.Disconnected, seconds: 2));
    }

    [Fact]
    public void A_flood_of_bad_datagrams_logs_a_bounded_number_of_lines_and_nothing_of_the_library_reaches_standard_output()
    {
        using var rig = new StandaloneRig();
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            // The fixed seed sends the same bytes on every run. Lengths run from 1 to 40, because
            // Next(40) gives 0 to 39.
            var random = new Random(3);
            var datagram = new byte[40];
            for (int i = 0; i < 5000; i++)
            {
                random.NextBytes(datagram);
                udp.Send(datagram, 1 + random.Next(datagram.Length), new IPEndPoint(IPAddress.Loopback, rig.Server.Port));
            }
        }

        // It still serves a player after the flood.
        TestGame a = rig.AddGame("A", "127.0.0.2");
        Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(a).InRoom));
        Assert.Equal(0, rig.Server.Terminate(TimeSpan.FromSeconds(10)));

        string[] transportLines = rig.Server.Lines.Where(l => l.Contains("the transport")).ToArray();
        // At least one line shows that the flood was noticed, so the upper bound is not met by
        // silence; 21 is little beside 5000 datagrams.
        Assert.InRange(transportLines.Length, 1, 21);
        Assert.DoesNotContain(rig.Server.Lines, l => l.StartsWith("[NM]", StringComparison.Ordinal));
    }

    [Fact]
    public void Metrics_listen_on_this_machine_only_and_five_hundred_slow_connections_hold_no_more_than_the_cap()
    {
        int metricsPort = FreeTcpPort();
        using var rig = new StandaloneRig("--bind", "0.0.0.0", "--metrics-port", metricsPort.ToString());
        // This first scrape proves that the metrics port is already open, so the refused
        // connection below comes from the address and not from a server still starting.
        Assert.Contains("roomserver_players 0", Scrape(metricsPort));
        using (var elsewhere = new TcpClient())
        {
            // Loopback's other addresses stand in for the machine's other interfaces.
            Assert.ThrowsAny<SocketException>(() => elsewhere.Connect(IPAddress.Parse("127.0.0.2"), metricsPort));
        }

        // The baseline is taken before any slow client connects, so later counts minus this one
        // show what those clients cost the server.
        int filesBefore = OpenFiles(rig.Server.ProcessId);
        var slow = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 500; i++)
            {
                var client = new TcpClient();
                client.Connect(IPAddress.Loopback, metricsPort);
                if (i % 2 == 0)
                {
                    // Half of them start a head and never end it; the others say nothing at all.
                    client.GetStream().Write("GET /metrics HTTP/1.1\r\nHost: x\r\n"u8);
                }

                // Keeping the clients in the list holds their connections open through the
                // measurements, until the finally block disposes them.
                slow.Add(client);
            }

            // A well-behaved request must still be answered while the 500 slow connections are
            // outstanding.
            Assert.Contains("roomserver_players 0", Scrape(metricsPort));
            int held = OpenFiles(rig.Server.ProcessId) - filesBefore;
            Assert.InRange(held, 0, 32 + 2);

            // None of them stays past the time a head is given.
            Thread.Sleep(TimeSpan.FromSeconds(6));
            // The range reaches below zero because descriptors that were open at the baseline may
            // have closed since.
            Assert.InRange(OpenFiles(rig.Server.ProcessId) - filesBefore, -2, 2);
        }
        finally
        {
            slow.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Linux lists one entry per open descriptor here, sockets included, so this needs /proc and a
    /// process that is still running.
    /// </summary>
    private static int OpenFiles(int processId) => Directory.GetFiles($"/proc/{processId}/fd").Length;

    /// <summary>
    /// Port 0 lets the system choose. The listener is stopped before returning so that the server
    /// can bind the number, which nothing reserves in between.
    /// </summary>
    private static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Blocks until the page is read. An error status, a refused connection or a wait over 10
    /// seconds throws, so a returned string comes from a successful answer.
    /// </summary>
    private static string Scrape(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        return http.GetStringAsync($"http://127.0.0.1:{port}/metrics").Result;
    }
}
