using CityDrive.Engine.Core;
using CityDrive.Platform.Networking;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The connect-and-join step of Network mode: when the multiplayer content comes on, connects to
/// the configured room server (or one started here when none answers) and joins the city's room.
/// </summary>
public sealed class JoinNetworkRoom : Component
{
    public string roomName = "city";

    protected override void OnEnable()
    {
        RoomClient client = RoomClient.For(Engine);
        if (client.State != RoomClientState.Disconnected)
        {
            Engine.Log.Warning($"the room client is already {client.State}; not connecting again", SceneObject);
            return;
        }

        // One connector per game: a second one would also answer every later failed attempt.
        RoomConnector? connector = Engine.Services.Find<RoomConnector>();
        if (connector is null)
        {
            connector = new RoomConnector(Engine, RoomConnectionSettings.FromPreferences(Engine.Preferences, Engine.Log));
            Engine.Services.Set(connector);
        }

        connector.ConnectAndJoin(roomName);
    }
}
