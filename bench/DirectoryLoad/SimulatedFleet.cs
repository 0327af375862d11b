using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>
/// Room servers as the directory sees them: each registers from an address of its own and answers
/// the directory's check on a UDP port of its own (with the discovery answer and proof of a real
/// server, from a socket that lives only while it registers); then each beats with the players the
/// benchmark's matches sent it.
/// </summary>
internal sealed class SimulatedFleet
{
    public const int Capacity = 64;
    public const int RoomSize = 16;
    public const int Protocol = 3;
    private const int FirstPort = 20000;
    private const int ResponderBatch = 500;

    private readonly SimulatedServer[] _servers;
    private readonly Dictionary<string, SimulatedServer> _byId = new();

    private SimulatedFleet(SimulatedServer[] servers)
    {
        _servers = servers;
        foreach (SimulatedServer server in servers)
        {
            _byId[server.Id] = server;
        }
    }

    public static readonly string[] Regions = ["eu-west", "eu-east", "us-east", "us-west", "asia"];

    public int Count => _servers.Length;

    /// <summary>Registers <paramref name="count"/> servers, a batch of responders at a time; throws when one is refused.</summary>
    public static async Task<SimulatedFleet> RegisterAsync(int count, SourceAddresses senders)
    {
        var servers = new List<SimulatedServer>(count);
        var stopping = new List<Task>();
        int port = FirstPort;
        while (servers.Count < count)
        {
            var batch = new List<(NetManager Responder, SimulatedServer Server, byte[] Key)>();
            while (batch.Count < ResponderBatch && servers.Count + batch.Count < count)
            {
                byte[] key = RandomNumberGenerator.GetBytes(DiscoveryProtocol.IdentityKeyBytes);
                string name = $"bench {servers.Count + batch.Count}";
                NetManager? responder = Responder(name, key, port++);
                if (responder is not null)
                {
                    batch.Add((responder, new SimulatedServer(servers.Count + batch.Count, name, responder.LocalPort), key));
                }
            }

            try
            {
                await Task.WhenAll(batch.Select(b => b.Server.RegisterAsync(senders, b.Key)));
            }
            finally
            {
                // Stopping one waits for its threads: done beside the next batch, so the first servers do not expire meanwhile.
                stopping.AddRange(batch.Select(b => Task.Run(b.Responder.Stop)));
            }

            servers.AddRange(batch.Select(b => b.Server));

            // Those listed first beat while the rest register, as real servers would.
            await Task.WhenAll(servers.Where(s => s.BeatDue).Select(s => s.BeatAsync(senders)));
        }

        await Task.WhenAll(stopping);
        return new SimulatedFleet([.. servers]);
    }

    public SimulatedServer this[int index] => _servers[index % _servers.Length];

    /// <summary>Counts a player the directory sent to the server's room.</summary>
    public void Joined(MatchResponse match)
    {
        if (_byId.TryGetValue(match.Server.Id, out SimulatedServer? server))
        {
            server.Join(match.Room);
        }
    }

    private static NetManager? Responder(string name, byte[] key, int port)
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, UnsyncedEvents = true };
        var answer = new WireWriter(DiscoveryProtocol.MaxAnswerBytes);
        listener.NetworkReceiveUnconnectedEvent += (from, packet, _) =>
        {
            if (DiscoveryProtocol.ReadRequest(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize)) is int token)
            {
                lock (answer)
                {
                    DiscoveryProtocol.WriteAnswer(answer, token, new ServerFigures(name, 0, Capacity, 0), key);
                    manager.SendUnconnectedMessage(answer.Written, from);
                }
            }
        };
        return manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port) ? manager : null;
    }
}

/// <summary>One simulated room server: its entry and the players the directory sent it, by room.</summary>
internal sealed class SimulatedServer(int index, string name, int port)
{
    private readonly Dictionary<string, int> _rooms = new();

    public string Id { get; private set; } = string.Empty;

    private string _token = string.Empty;

    public async Task RegisterAsync(SourceAddresses senders, byte[] key)
    {
        var request = new RegisterRequest(name, "127.0.0.1", port, SimulatedFleet.Regions[index % SimulatedFleet.Regions.Length],
            SimulatedFleet.Protocol, SimulatedFleet.Capacity, SimulatedFleet.RoomSize, Convert.ToBase64String(key));
        using HttpResponseMessage response = await senders[index].PostAsJsonAsync("/servers", request, DirectoryJson.Default.RegisterRequest);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{name} was not listed: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        }

        RegisterResponse listed = (await response.Content.ReadFromJsonAsync(DirectoryJson.Default.RegisterResponse))!;
        Id = listed.Id;
        _token = listed.Token;
    }

    private long _beatAt = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Whether a heartbeat is due (the last one, or the registration, was 4 s ago or more).</summary>
    public bool BeatDue => System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref _beatAt)).TotalSeconds >= 4;

    public void Join(string room)
    {
        lock (_rooms)
        {
            _rooms[room] = _rooms.GetValueOrDefault(room) + 1;
        }
    }

    public async Task<bool> BeatAsync(SourceAddresses senders)
    {
        HeartbeatRequest beat;
        lock (_rooms)
        {
            beat = new HeartbeatRequest(_rooms.Values.Sum(), _rooms.Select(r => new RoomFill(r.Key, r.Value)).ToArray());
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, $"/servers/{Id}/heartbeat")
        {
            Content = JsonContent.Create(beat, DirectoryJson.Default.HeartbeatRequest),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _token);
        Interlocked.Exchange(ref _beatAt, System.Diagnostics.Stopwatch.GetTimestamp());
        using HttpResponseMessage response = await senders[index].SendAsync(request);
        return response.IsSuccessStatusCode;
    }
}
