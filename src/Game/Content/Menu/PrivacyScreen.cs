/*
 * Lays out the privacy notice with a link to the policy and an Accept button. It decides nothing
 * itself: Accept runs the action passed in, which MenuScene takes from the privacy gate, and the
 * link leaves the notice open. Its texts have no translation keys, so they read the same in every
 * language.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;

namespace CityDrive.Game.Content.Menu;

/// <summary>The notice shown on the first start until the player accepts it.</summary>
public static class PrivacyScreen
{
    /// <summary>
    /// Three lines, shown at size 24 in a box of 980 by 180; longer wording has to fit that space.
    /// </summary>
    private const string Notice =
        "CityDrive keeps your progress, money and settings on this computer.\n" +
        "Adverts in the game may use an advertising identifier to choose and count adverts.\n" +
        "Nothing about adverts is set up before you accept.";

    public static SceneObject Build(Transform canvas, WebLinks links, Action accept)
    {
        Image screen = UiFactory.CreatePanel(canvas, "PrivacyScreen", MenuStyle.Panel);
        Transform root = screen.Transform;
        var centre = new Vector2(0.5f, 0.5f);

        MenuWidgets.Plain(root, "Title", "Your privacy", MenuStyle.TitleSize, centre, new Vector2(0f, 190f), new Vector2(900f, 90f)).Bold = true;
        MenuWidgets.Plain(root, "Notice", Notice, MenuStyle.BodySize + 2f, centre, new Vector2(0f, 40f), new Vector2(980f, 180f)).Color = MenuStyle.SoftText;
        MenuWidgets.TextButton(root, "PolicyLink", null, "Read the privacy policy", centre, new Vector2(0f, -90f), new Vector2(420f, 56f),
            () => links.GoToLink(MenuLinks.PrivacyPolicy), MenuStyle.ButtonLight, MenuStyle.BodySize);
        // The click only calls accept. Nothing here closes the screen, so that is left to the
        // action.
        MenuWidgets.TextButton(root, "Accept", null, "Accept", centre, new Vector2(0f, -190f), new Vector2(360f, 76f), accept, MenuStyle.Go);
        return screen.SceneObject;
    }
}
