using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Net;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>
/// A room server on a free loopback port and real games in the city in Network mode, pointed at it
/// through their stored server settings; everything is stepped together on the test's thread and
/// every wait is bounded by a frame count.
/// </summary>
internal sealed class NetworkCityRig : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly List<CityDriveRig> _players = new();
    private readonly List<RawPeer> _rawPeers = new();
    private readonly List<UdpRelay> _relays = new();

    public NetworkCityRig()
    {
        Server = new RoomServer(new EngineServerLog(new Logger()));
        Assert.True(Server.Start("127.0.0.1", 0));
    }

    public RoomServer Server { get; }

    /// <summary>A player with that nickname and paint colour, in the city and in the room with its car spawned.</summary>
    public CityDriveRig Join(string nick, int paint = 0, int seed = 1234, UdpRelay? via = null, LinkImpairment? impairment = null)
    {
        var player = Start(nick, via?.Port ?? Server.Port, paint, seed, impairment: impairment);
        // Over a slow lossy link every lost handshake or call waits for its resend.
        Assert.True(RunUntil(() => OwnCar(player) is not null, impairment is null ? 400 : 1500), $"{nick} got no car");
        return player;
    }

    /// <summary>A player in the city in Network mode, pointed at that address and port, without waiting for anything.</summary>
    /// <param name="impairment">The developer's simulated bad network between this player and the server, set as the player's preferences.</param>
    public CityDriveRig Start(string nick, int port, int paint = 0, int seed = 1234, string address = "127.0.0.1", LinkImpairment? impairment = null)
    {
        var player = new CityDriveRig(seed);
        var prefs = player.Engine.Preferences;
        if (impairment is not null)
        {
            prefs.SetFloat(LinkImpairment.LatencyKey, impairment.LatencyMs);
            prefs.SetFloat(LinkImpairment.JitterKey, impairment.JitterMs);
            prefs.SetFloat(LinkImpairment.LossKey, impairment.LossPercent);
        }

        prefs.SetString(RoomConnectionSettings.AddressKey, address);
        prefs.SetInt(RoomConnectionSettings.PortKey, port);
        prefs.Set(PrefKeys.Nickname, nick);
        prefs.Set(PrefKeys.Color, paint);
        _players.Add(player);
        player.StartCity(GameMode.Network);
        return player;
    }

    /// <summary>A relay in front of the server, pumped with the players, for a network that can go silent.</summary>
    public UdpRelay AddRelay()
    {
        var relay = new UdpRelay(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Server.Port));
        _relays.Add(relay);
        return relay;
    }

    public static SceneObject? OwnCar(CityDriveRig player) => player.Engine.FindWithTag(CarTags.Player) is { } car
        && car.Get<NetworkView>() is { IsMine: true, ViewId: > 0 } ? car : null;

    public static List<SceneObject> Cars(CityDriveRig player)
    {
        var syncs = new List<CarNetworkSync>();
        player.Engine.FindAll(syncs);
        return syncs.ConvertAll(s => s.SceneObject);
    }

    /// <summary>The copy of <paramref name="owner"/>'s car on <paramref name="viewer"/>'s machine.</summary>
    public static SceneObject? CopyOf(CityDriveRig owner, CityDriveRig viewer)
    {
        int id = OwnCar(owner)!.Get<NetworkView>()!.ViewId;
        return Cars(viewer).Find(c => c.Get<NetworkView>()!.ViewId == id);
    }

    public static void Tap(CityDriveRig player, Key key)
    {
        int frame = player.Engine.Clock.FrameCount + 1;
        player.Game.Script.Press(frame, key);
        player.Game.Script.Release(frame + 1, key);
    }

    /// <summary>A rule-breaking client in the city's room, stepped with the players.</summary>
    public RawPeer AddRawPeer(string nick = "raw")
    {
        var peer = new RawPeer(Server.Port);
        _rawPeers.Add(peer);
        Assert.True(RunUntil(() => peer.IsConnected));
        peer.Send(Packets.Join(MultiplayerContent.RoomName, nick));
        Assert.True(RunUntil(() => peer.Received.Exists(m => m[0] == (byte)MessageType.Joined)));
        return peer;
    }

    public void Leave(CityDriveRig player) => Assert.True(player.Engine.Scenes.LoadNow(0));

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            Server.Poll(FrameTime);
            foreach (RawPeer peer in _rawPeers)
            {
                peer.Step(FrameTime);
            }

            foreach (UdpRelay relay in _relays)
            {
                relay.Pump(FrameTime);
            }

            foreach (CityDriveRig player in _players)
            {
                player.Game.Step();
            }
        }
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 400) => Stepping.Until(condition, maxFrames, () => Step());

    public void Dispose()
    {
        foreach (CityDriveRig player in _players)
        {
            player.Dispose();
        }

        foreach (RawPeer peer in _rawPeers)
        {
            peer.Dispose();
        }

        foreach (UdpRelay relay in _relays)
        {
            relay.Dispose();
        }

        Server.Dispose();
    }
}
