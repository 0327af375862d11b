using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>Ends the multiplayer game: leaving the scene leaves the room and disconnects; the entry points go back to the first scene.</summary>
public sealed class CarDisconnect : Component
{
    public const int FirstSceneIndex = SceneIndices.MainMenu;

    public void OnCarDisconnect()
    {
        RoomClient room = RoomClient.For(Engine);
        room.Leave();
        room.Disconnect();
    }

    public void OnleftRoom() => OnDisconnectedFromMasterServer();

    public void OnDisconnectedFromServer() => OnDisconnectedFromMasterServer();

    public void OnFailedToConnect() => OnDisconnectedFromMasterServer();

    protected override void OnDisable() => OnCarDisconnect();

    private void OnDisconnectedFromMasterServer() => Engine.Scenes.LoadAsync(FirstSceneIndex);
}
