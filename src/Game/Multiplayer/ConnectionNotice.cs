/*
 * Builds the reconnect notice hidden under the network group, then hands its canvas, countdown
 * text and the disconnect handler to a ConnectionWatch on the controller, which shows, updates and
 * hides it as connection events arrive.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Look;

namespace CityDrive.Game.Multiplayer;

/// <summary>The notice over the drive while a lost connection is being won back: what happens, and the seconds left.</summary>
public static class ConnectionNotice
{
    public const int SortOrder = ScreenLayers.ConnectionNotice;

    public static void AddTo(SceneObject controller, Transform networkStuff, CarDisconnect disconnect)
    {
        GameEngine engine = controller.Engine;
        Canvas canvas = UiFactory.CreateCanvas(engine, "ConnectionNotice", SortOrder);
        canvas.Transform.SetParent(networkStuff, keepWorldPose: false);
        var size = new Vector2(640f, 120f);
        Image panel = MenuWidgets.Panel(canvas.Transform, "Notice", MenuStyle.Panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), size);
        panel.RaycastTarget = false;
        // The label is 640 - 32 = 608 wide, narrower than the panel by 32.
        Text message = MenuWidgets.Label(panel.Transform, "Message", ConnectionWatch.ReconnectingKey, "Connection lost, reconnecting...",
            MenuStyle.ButtonSize, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(size.X - 32f, 48f));
        message.Bold = true;
        // Starts empty; the watch writes whole seconds here while the connector is reconnecting.
        Text countdown = MenuWidgets.Plain(panel.Transform, "Countdown", string.Empty, MenuStyle.ButtonSize, new Vector2(0.5f, 0f),
            new Vector2(0f, 12f), new Vector2(120f, 44f));
        countdown.Color = MenuStyle.Accent;

        ConnectionWatch watch = controller.Add<ConnectionWatch>();
        watch.notice = canvas.SceneObject;
        watch.countdown = countdown;
        watch.disconnect = disconnect;
        // Only the canvas is switched off: the watch sits on the controller, so it still hears a
        // lost connection and can switch the notice on.
        canvas.SceneObject.SetActive(false);
    }
}
