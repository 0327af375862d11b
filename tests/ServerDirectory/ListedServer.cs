/*
 * Runs a RoomServer inside the test process and prepares the RegisterRequest that describes it, so
 * a test can register a server that really listens. Port 0 lets the system choose a free port, so
 * the request can only be built after Start, once Server.Port is known.
 */
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Tests.ServerDirectory;

/// <summary>A real room server in this process on a free loopback port, and the registration that names it truly.</summary>
internal sealed class ListedServer : IDisposable
{
    public ListedServer(string name, string region = "eu-west", int capacity = 16, int roomSize = 4)
    {
        Settings = new RoomServerSettings { ServerName = name, MaxConnections = capacity, MaxPlayersPerRoom = roomSize, WorkerThreads = 1 };
        Server = new RoomServer(new EngineServerLog(new CityDrive.Engine.Core.Logger()), Settings);
        Assert.True(Server.Start("127.0.0.1", 0));
        // Name, capacity and room size repeat the values given to the settings, so the entry and
        // the server agree.
        Request = new RegisterRequest(name, "127.0.0.1", Server.Port, region, RoomProtocol.Version, capacity, roomSize,
            Convert.ToBase64String(Settings.IdentityKey));
    }

    public RoomServerSettings Settings { get; }

    public RoomServer Server { get; }

    public RegisterRequest Request { get; }

    public void Dispose() => Server.Dispose();
}
