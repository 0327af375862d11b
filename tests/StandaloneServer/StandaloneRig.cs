using System.Net;
using CityDrive.Bench.ServerLoad;
using CityDrive.Net.Client;
using CityDrive.Tests.Net;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.StandaloneServer;

/// <summary>
/// The standalone server as its own process and headless games that play on it, each from a loopback
/// address of its own. The server runs in real time, so every step lets a little of it pass; waits
/// are bounded by step counts.
/// </summary>
internal sealed class StandaloneRig : IDisposable
{
    public const string Room = "city";
    private const int StepMilliseconds = 2;

    private readonly List<TestGame> _games = new();

    public StandaloneRig(params string[] serverArgs) => Server = ServerProcess.Start(DllPath, serverArgs);

    public static string DllPath => ServerProcess.DefaultDll;

    public ServerProcess Server { get; }

    /// <summary>Extra work done at every step, such as driving other connections.</summary>
    public Action? OnStep { get; set; }

    public TestGame AddGame(string nickName, string localAddress)
    {
        var game = new TestGame();
        ProbeCar.Register(game.Engine);
        _games.Add(game);
        RoomClient client = NetworkRig.ClientOf(game);
        client.NickName = nickName;
        client.LocalAddress = IPAddress.Parse(localAddress);
        client.Connect("127.0.0.1", Server.Port);
        client.JoinOrCreateRoom(Room);
        return game;
    }

    public void Step()
    {
        Thread.Sleep(StepMilliseconds);
        OnStep?.Invoke();
        foreach (TestGame game in _games)
        {
            game.Step();
        }
    }

    /// <summary>Steps until the condition holds, for at most about <paramref name="seconds"/> of steps.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) =>
        Stepping.Until(condition, (int)(seconds * 1000 / StepMilliseconds), Step);

    public void Dispose()
    {
        foreach (TestGame game in _games)
        {
            game.Dispose();
        }

        Server.Dispose();
    }
}
