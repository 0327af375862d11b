/*
 * Builds a hidden message box with an empty text and connects it to a MenuMessageBox component,
 * which gets the modal to show and the text to fill. Nothing is returned, so other code reaches
 * the box through that component on the controllers object.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>The box in which the main menu says why the last drive ended; closed with its button, Return, Escape or the pad.</summary>
public static class MenuMessageScreen
{
    public static void Build(Transform canvas, SceneObject controllers)
    {
        ModalLayer modal = UiFactory.CreateModal(canvas, "MenuMessage", MenuStyle.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Transform window = MenuWidgets.Panel(modal.Transform, "Window", MenuStyle.Panel, centre, Vector2.Zero, new Vector2(760f, 280f)).Transform;
        Text message = MenuWidgets.Plain(window, "Message", string.Empty, MenuStyle.ButtonSize, centre, new Vector2(0f, 50f), new Vector2(700f, 120f));
        message.Bold = true;

        // Added to the controllers object rather than the modal, so deactivating the modal below
        // does not deactivate the component's own object.
        MenuMessageBox box = controllers.Add<MenuMessageBox>();
        box.box = modal.SceneObject;
        box.message = message;
        Button ok = MenuWidgets.TextButton(window, "Ok", "ok", "OK", centre, new Vector2(0f, -80f), new Vector2(240f, 64f), box.Close, MenuStyle.Accent);
        ok.Shortcut = Key.Return;
        ok.GamepadShortcut = GamepadButton.South;
        // A button has one key and one pad shortcut, and OK already uses Return and South. This
        // zero-sized, captionless button carries Escape and East to the same Close.
        Button close = UiFactory.CreateButton(window, "CloseKey", string.Empty, Vector2.Zero, Vector2.Zero);
        close.Shortcut = Key.Escape;
        close.GamepadShortcut = GamepadButton.East;
        close.OnClick += box.Close;
        modal.SceneObject.SetActive(false);
    }
}
