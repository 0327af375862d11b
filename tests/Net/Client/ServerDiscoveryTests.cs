using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using LiteNetLib;

namespace CityDrive.Tests.Net.Client;

public class ServerDiscoveryTests
{
    [Fact]
    public void A_server_answers_with_its_name_players_capacity_and_rooms_and_a_measured_ping()
    {
        using var rig = new NetworkRig(new RoomServerSettings { ServerName = "Garage LAN", MaxConnections = 12 });
        rig.AddGame("A");
        rig.AddGame("B");
        rig.AddGame("C", room: "harbour");
        var log = new MemoryLogSink();
        using var discovery = new ServerDiscovery(LoggerTo(log));

        Assert.True(discovery.Search([Loopback(rig.Server.Port)]));
        Assert.True(rig.RunUntil(() => Polled(discovery).Servers.Count > 0));

        DiscoveredServer found = Assert.Single(discovery.Servers);
        Assert.Equal(new ServerFigures("Garage LAN", 3, 12, 2), found.Figures);
        Assert.Equal(Loopback(rig.Server.Port), found.EndPoint);
        Assert.InRange(found.PingMilliseconds, 0, 1000);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_server_ignores_unconnected_datagrams_that_are_not_requests_and_says_so()
    {
        using var rig = new NetworkRig();
        var stranger = new NetManager(new EventBasedNetListener()) { UnconnectedMessagesEnabled = true };
        Assert.True(stranger.StartInManualMode(0));
        stranger.SendUnconnectedMessage(new byte[12], Loopback(rig.Server.Port));
        stranger.ManualUpdate(0f);

        Assert.True(rig.RunUntil(() => rig.ServerLog.Contains(LogLevel.Warning, "not a discovery request")));
        stranger.Stop();
    }

    public static TheoryData<string, Func<int, byte[]>, string> BadAnswers => new()
    {
        { "not ours", token => "HELLO?"u8.ToArray(), "malformed" },
        { "cut short", token => Answer(token, "Cut")[..^3], "malformed" },
        { "trailing bytes", token => [.. Answer(token, "Long"), 0, 0], "malformed" },
        { "negative players", token => Answer(token, "Neg", players: -1), "malformed" },
        { "to another request", token => Answer(token + 1, "Stale"), "no request of ours" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_malformed_or_unasked_for_answer_is_dropped_with_a_log_line(string what, Func<int, byte[]> answer, string logged)
    {
        using var fake = new FakeServer(answer);
        var log = new MemoryLogSink();
        using var discovery = new ServerDiscovery(LoggerTo(log));

        discovery.Search([Loopback(fake.Port)]);
        Assert.True(Until(() => fake.Answered > 0 && log.Lines.Count > 0, () => { fake.Poll(); discovery.Poll(); }), what);

        Assert.Empty(discovery.Servers);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_hostile_server_name_reaches_the_list_as_a_clean_short_name()
    {
        string hostile = "\u001b[2J" + "Evil\r\nServer\u0007" + new string('x', 25);
        using var fake = new FakeServer(token => Answer(token, hostile));
        using var discovery = new ServerDiscovery(LoggerTo(new MemoryLogSink()));

        discovery.Search([Loopback(fake.Port)]);
        Assert.True(Until(() => discovery.Servers.Count > 0, () => { fake.Poll(); discovery.Poll(); }));

        string shown = discovery.Servers[0].Figures.Name;
        Assert.Equal(NetworkText.Name(hostile), shown);
        Assert.True(shown.Length <= 24);
        Assert.DoesNotContain(shown, char.IsControl);
    }

    [Fact]
    public void A_probe_tells_a_server_that_answers_from_an_address_where_none_does()
    {
        using var rig = new NetworkRig(new RoomServerSettings { ServerName = "Probed" });
        using var discovery = new ServerDiscovery(LoggerTo(new MemoryLogSink()));
        using var answering = new ServerProbe(discovery, new ServerAddress("localhost", rig.Server.Port), TimeSpan.FromSeconds(5));
        using var silent = new ServerProbe(discovery, new ServerAddress("127.0.0.1", FreeUdpPort()), TimeSpan.FromMilliseconds(300));

        Assert.True(Until(() => answering.IsDone && silent.IsDone, () =>
        {
            rig.Step();
            discovery.Poll();
            answering.Poll();
            silent.Poll();
        }));

        Assert.Equal(ServerProbeState.Answered, answering.State);
        Assert.Equal("Probed", answering.Server!.Figures.Name);
        Assert.Equal(ServerProbeState.Silent, silent.State);
    }

    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 7780)]
    [InlineData(" lan-box.local:9000 ", "lan-box.local", 9000)]
    [InlineData("LOCALHOST", "localhost", 7780)]
    [InlineData("10.0.0.1:65535", "10.0.0.1", 65535)]
    [InlineData("", null, 0)]
    [InlineData("host:", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("host:+80", null, 0)]
    [InlineData("300.1.1.1", null, 0)]
    [InlineData("1.2.3", null, 0)]
    [InlineData("bad host", null, 0)]
    [InlineData("-lead.example", null, 0)]
    [InlineData("a..b", null, 0)]
    [InlineData("::1", null, 0)]
    [InlineData("host/../x", null, 0)]
    public void Typed_addresses_are_a_host_and_an_optional_port_or_nothing(string typed, string? host, int port)
    {
        ServerAddress? parsed = ServerAddress.Parse(typed, 7780);
        Assert.Equal(host is null ? null : new ServerAddress(host, port), parsed);
    }

    internal static IPEndPoint Loopback(int port) => new(IPAddress.Loopback, port);

    internal static Logger LoggerTo(MemoryLogSink sink)
    {
        var log = new Logger();
        log.AddSink(sink);
        return log;
    }

    private static ServerDiscovery Polled(ServerDiscovery discovery)
    {
        discovery.Poll();
        return discovery;
    }

    private static byte[] Answer(int token, string name, int players = 1)
    {
        var writer = new WireWriter(1024);
        DiscoveryProtocol.WriteAnswer(writer, token, new ServerFigures("x", players, 8, 1), new byte[DiscoveryProtocol.IdentityKeyBytes]);
        byte[] head = writer.Written[..10].ToArray();
        writer.Reset();
        writer.WriteBytes(head);
        writer.WriteString(name);
        writer.WriteInt(players);
        writer.WriteInt(8);
        writer.WriteInt(1);
        writer.WriteBytes(new byte[8]);
        return writer.Written.ToArray();
    }

    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private static bool Until(Func<bool> condition, Action step) =>
        CityDrive.Tests.Support.Stepping.Until(condition, 500, () =>
        {
            step();
            Thread.Sleep(2);
        });

    /// <summary>Answers every discovery request with what the test makes of its token.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly NetManager _manager;

        public FakeServer(Func<int, byte[]> answer)
        {
            var listener = new EventBasedNetListener();
            _manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
            listener.NetworkReceiveUnconnectedEvent += (from, packet, _) =>
            {
                int token = DiscoveryProtocol.ReadRequest(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize)) ?? 0;
                _manager.SendUnconnectedMessage(answer(token), from);
                Answered++;
            };
            Assert.True(_manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        }

        public int Port => _manager.LocalPort;

        public int Answered { get; private set; }

        public void Poll()
        {
            _manager.PollEvents();
            _manager.ManualUpdate(2f);
        }

        public void Dispose() => _manager.Stop();
    }
}
