using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net;

/// <summary>
/// A real room server on a free loopback port and headless games as its clients, all stepped
/// together frame by frame on the test's thread; waits are bounded by frame counts.
/// </summary>
internal sealed class NetworkRig : IDisposable
{
    public const string Room = "city";
    private const float FrameTime = 1f / 60f;

    private readonly List<TestGame> _games = new();
    private readonly List<RawPeer> _rawPeers = new();

    private readonly bool _threaded;

    public NetworkRig(RoomServerSettings? settings = null)
    {
        _threaded = settings?.WorkerThreads > 0;
        var log = new Logger();
        log.AddSink(ServerLog);
        Server = new RoomServer(new EngineServerLog(log), settings);
        Assert.True(Server.Start("127.0.0.1", 0));
    }

    public RoomServer Server { get; }

    public MemoryLogSink ServerLog { get; } = new();

    public static RoomClient ClientOf(TestGame game) => RoomClient.For(game.Engine);

    /// <summary>A game that knows the probe car, connected and (unless told otherwise) in the room.</summary>
    public TestGame AddGame(string nickName, string room = Room, bool waitForRoom = true)
    {
        var game = new TestGame();
        ProbeCar.Register(game.Engine);
        _games.Add(game);
        RoomClient client = ClientOf(game);
        client.NickName = nickName;
        client.Connect("127.0.0.1", Server.Port);
        client.JoinOrCreateRoom(room);
        if (waitForRoom)
        {
            Assert.True(RunUntil(() => client.InRoom), $"{nickName} did not get into the room");
        }

        return game;
    }

    /// <summary>Games "A" and "B" in the room and a probe car that A owns: where most tests of one car start.</summary>
    public (TestGame A, TestGame B, ProbeCar Car) TwoGamesAndACar()
    {
        TestGame a = AddGame("A");
        TestGame b = AddGame("B");
        return (a, b, AddCar(a));
    }

    /// <summary>A probe car that <paramref name="owner"/> instantiates in its room.</summary>
    public ProbeCar AddCar(TestGame owner, Vector3 position = default) =>
        ClientOf(owner).Instantiate(ProbeCar.TemplateName, position, Quaternion.Identity)!.Get<ProbeCar>()!;

    /// <summary>The probe car on <paramref name="game"/>, once its clone has arrived there.</summary>
    public ProbeCar CopyIn(TestGame game)
    {
        Assert.True(RunUntil(() => game.Engine.FindFirst<ProbeCar>() is not null), "the probe car did not arrive");
        return game.Engine.FindFirst<ProbeCar>()!;
    }

    /// <summary>A rule-breaking client, connected (and in the room when a join is given).</summary>
    public RawPeer AddRawPeer(string? joinRoom = Room)
    {
        var peer = new RawPeer(Server.Port);
        _rawPeers.Add(peer);
        Assert.True(RunUntil(() => peer.IsConnected));
        if (joinRoom is not null)
        {
            peer.Send(Packets.Join(joinRoom, "raw"));
            Assert.True(RunUntil(() => peer.Received.Exists(m => m[0] == (byte)MessageType.Joined)));
        }

        return peer;
    }

    public void Remove(TestGame game)
    {
        _games.Remove(game);
        game.Dispose();
    }

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            // A server on threads of its own needs real time to pass; a polled one runs in the frames' time.
            if (_threaded)
            {
                Thread.Sleep(1);
            }

            Server.Poll(FrameTime);
            foreach (RawPeer peer in _rawPeers)
            {
                peer.Step(FrameTime);
            }

            foreach (TestGame game in _games)
            {
                game.Step();
            }
        }
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 300) => Stepping.Until(condition, maxFrames, () => Step());

    public void Dispose()
    {
        foreach (TestGame game in _games)
        {
            game.Dispose();
        }

        foreach (RawPeer peer in _rawPeers)
        {
            peer.Dispose();
        }

        Server.Dispose();
    }
}
