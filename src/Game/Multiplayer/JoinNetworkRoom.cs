using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The connect-and-join step of Network mode: when the multiplayer content comes on, connects to
/// the configured room server (or one started here when none answers) and joins the city's room, or
/// the room the directory chose for this drive.
/// </summary>
public sealed class JoinNetworkRoom : Component
{
    public string roomName = "city";

    /// <summary>
    /// The game's one connector, made on first use: a second one would also answer every later
    /// failed attempt. Each drive points it at the stored server settings as it connects.
    /// </summary>
    public static RoomConnector ConnectorOf(GameEngine engine)
    {
        RoomConnector? connector = engine.Services.Find<RoomConnector>();
        if (connector is null)
        {
            connector = new RoomConnector(engine, new RoomConnectionSettings());
            engine.Services.Set(connector);
        }

        return connector;
    }

    protected override void OnEnable()
    {
        RoomClient client = RoomClient.For(Engine);
        if (client.State != RoomClientState.Disconnected)
        {
            Engine.Log.Warning($"the room client is already {client.State}; not connecting again", SceneObject);
            return;
        }

        // The server and the room know the player by name from the join on, not only once the car is out.
        client.NickName = Engine.Preferences.Get(PrefKeys.Nickname);
        RoomConnector connector = ConnectorOf(Engine);
        connector.Settings = RoomConnectionSettings.FromPreferences(Engine.Preferences, Engine.Log);
        connector.ConnectAndJoin(MatchedRoom.Take(Engine) ?? roomName);
    }
}
