/*
 * Builds the objects of Network mode under the given parent. Register must run first, because
 * Build looks up the network car template by name and gives it to the spawner. One controller
 * object carries the room joiner, the spawner, the disconnect handling and the button relay, while
 * the player list is a separate canvas whose texts the spawner holds. The returned spawner is the
 * caller's handle on the whole group.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Content.Multiplayer;

/// <summary>
/// The content of Network mode, built into the city's inactive multiplayer group: the controller
/// that joins the room and spawns the car, the relay of the car's buttons and the player list.
/// </summary>
public static class MultiplayerContent
{
    public const string ControllerName = "NetworkGameController";
    public const string RoomName = "city";
    /// <summary>
    /// Lies between ScreenLayers.Hud at 5 and ScreenLayers.DrivingControls at 10, so the driving
    /// controls draw over the list.
    /// </summary>
    public const int PlayerListSortOrder = 6;

    public static void Register(GameEngine engine) => NetworkCarTemplate.Register(engine);

    public static InstantiateOnJoined Build(
        GameEngine engine, Transform networkStuff, Transform spawnPoints, VehicleCamera vehicleCamera, minimapCamera minimap, SceneObject loadingScreen)
    {
        // The scope stays open until the return, so the controller, its components and the player
        // list are all created and wired within one build.
        using (engine.Lifecycle.BeginBuild())
        {
            SceneObject controllerObject = engine.CreateObject(ControllerName, networkStuff);
            controllerObject.Tag = InstantiateOnJoined.Tag;
            controllerObject.Add<JoinNetworkRoom>().roomName = RoomName;
            InstantiateOnJoined spawner = controllerObject.Add<InstantiateOnJoined>();
            spawner.loadingScreen = loadingScreen;
            spawner.spawnPositionRoot = spawnPoints;
            // The exclamation mark only quiets the compiler; it does not check that the template
            // was found.
            spawner.objectsToSpawn.Add(engine.Templates.Find(NetworkCarTemplate.Name)!);
            spawner.camInScene = vehicleCamera.Transform;
            spawner._minimapCamera = minimap;
            spawner.playersTxt = BuildPlayerList(engine, networkStuff);
            controllerObject.Add<CarDisconnect>();
            controllerObject.Add<CarAccelNetRetranslator>().minimap = minimap;
            return spawner;
        }
    }

    private static List<Text> BuildPlayerList(GameEngine engine, Transform networkStuff)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "PlayerList", PlayerListSortOrder);
        // Parented to the network group, so the list is shown and hidden along with it.
        canvas.Transform.SetParent(networkStuff, keepWorldPose: false);
        Image panel = UiFactory.CreateImage(canvas.Transform, "Players", new CityDrive.Engine.Rendering.Color(0.06f, 0.07f, 0.09f, 0.72f), Vector2.Zero, Vector2.Zero);
        // Lets touches and clicks pass through the panel to whatever lies beneath.
        panel.RaycastTarget = false;
        // Top centre, under the signal buttons: clear of the minimap and the steering wheel.
        panel.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(228f, 12f + (InstantiateOnJoined.PlayerSlots * 26f)));
        // List order is slot order, top row first, and there are exactly PlayerSlots entries, each
        // starting empty.
        var texts = new List<Text>();
        for (int i = 0; i < InstantiateOnJoined.PlayerSlots; i++)
        {
            Text slot = UiFactory.CreateText(panel.Transform, "Player" + i, string.Empty, 20f, Vector2.Zero, Vector2.Zero, TextAlignment.MiddleLeft);
            // Rows are 26 high below a margin of 6, so row 2 starts at -6 - 52 = -58. The panel's
            // extra 12 of height leaves the same 6 under the last row, and its width is 12 + 204 +
            // 12 = 228; change these numbers together with the panel's size.
            slot.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(12f, -6f - (i * 26f)), new Vector2(204f, 26f));
            texts.Add(slot);
        }

        return texts;
    }
}
