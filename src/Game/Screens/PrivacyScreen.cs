/*
 * Builds the privacy notice under the given canvas: a bold title, the notice text with the game's
 * name put in, and two buttons wired straight to the caller's actions. It keeps no state and
 * neither hides nor removes the screen, so the caller gets the object back and decides what
 * accepting does.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Branding;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>The notice shown on the first start until the player accepts it.</summary>
public static class PrivacyScreen
{
    public static SceneObject Build(Transform canvas, Action readPolicy, Action accept)
    {
        Image screen = UiFactory.CreatePanel(canvas, "PrivacyScreen", MenuStyle.Panel);
        Transform root = screen.Transform;
        var centre = new Vector2(0.5f, 0.5f);

        MenuWidgets.Label(root, "Title", "privacyTitle", "Your privacy", MenuStyle.TitleSize, centre, new Vector2(0f, 190f), new Vector2(900f, 90f)).Bold = true;
        // The name is filled in here, once, so the finished sentence goes to a plain text.
        string notice = Translations.Format(canvas.SceneObject.Engine, "privacyNotice", GameName.Text);
        MenuWidgets.Plain(root, "Notice", notice, MenuStyle.BodySize + 2f, centre, new Vector2(0f, 40f), new Vector2(980f, 180f)).Color = MenuStyle.SoftText;
        MenuWidgets.TextButton(root, "PolicyLink", "privacyRead", "Read the privacy policy", centre, new Vector2(0f, -90f), new Vector2(420f, 56f),
            readPolicy, MenuStyle.ButtonLight, MenuStyle.BodySize);
        MenuWidgets.TextButton(root, "Accept", "privacyAccept", "Accept", centre, new Vector2(0f, -190f), new Vector2(360f, 76f), accept, MenuStyle.Go);
        return screen.SceneObject;
    }
}
