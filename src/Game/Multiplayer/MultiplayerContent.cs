using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The content of Network mode, built into the city's inactive multiplayer group: the controller
/// that joins the room and spawns the car, the relay of the car's buttons and the player list.
/// </summary>
public static class MultiplayerContent
{
    public const string ControllerName = "NetworkGameController";
    public const string RoomName = "city";
    public const int PlayerListSortOrder = ScreenLayers.PlayerList;

    public static void Register(GameEngine engine) => NetworkCarTemplate.Register(engine);

    public static InstantiateOnJoined Build(
        GameEngine engine, Transform networkStuff, Transform spawnPoints, VehicleCamera vehicleCamera, minimapCamera minimap, SceneObject loadingScreen, dayNightSystem dayNight)
    {
        using (engine.Lifecycle.BeginBuild())
        {
            SceneObject controllerObject = engine.CreateObject(ControllerName, networkStuff);
            controllerObject.Tag = InstantiateOnJoined.Tag;
            controllerObject.Add<JoinNetworkRoom>().roomName = RoomName;
            InstantiateOnJoined spawner = controllerObject.Add<InstantiateOnJoined>();
            spawner.loadingScreen = loadingScreen;
            spawner.spawnPositionRoot = spawnPoints;
            spawner.objectsToSpawn.Add(engine.Templates.Find(NetworkCarTemplate.Name)!);
            spawner.camInScene = vehicleCamera.Transform;
            spawner._minimapCamera = minimap;
            spawner.playersTxt = BuildPlayerList(engine, networkStuff);
            CarDisconnect disconnect = controllerObject.Add<CarDisconnect>();
            ConnectionNotice.AddTo(controllerObject, networkStuff, disconnect);
            controllerObject.Add<CarAccelNetRetranslator>().minimap = minimap;
            controllerObject.Add<RoomDaySync>().cycle = dayNight;
            return spawner;
        }
    }

    // Top centre, under the signal buttons: clear of the minimap and the steering wheel.
    private static List<Text> BuildPlayerList(GameEngine engine, Transform networkStuff) =>
        PlayerListBuilder.Build(engine, networkStuff, "PlayerList", PlayerListSortOrder, new Vector2(0.5f, 1f), new Vector2(0f, -100f), 228f, InstantiateOnJoined.PlayerSlots, 26f, 20f);
}
