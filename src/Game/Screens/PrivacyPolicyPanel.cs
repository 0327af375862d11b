/*
 * Builds the hidden privacy policy window and chooses the web address it offers. Build asks
 * Address for the link once, then uses that one value both for the line shown and for the browser
 * button, so the two cannot differ. Address is public and needs only the engine, so it can be
 * called without building the window.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Branding;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>
/// The privacy policy itself, in the player's language, so that it reads without a browser; the web
/// address, a preference (<see cref="PrefKeys.PrivacyAddress"/>), is shown and can still be opened.
/// </summary>
public static class PrivacyPolicyPanel
{
    public const string PanelName = "PrivacyPolicy";

    public static SceneObject Build(Transform canvas, WebLinks links)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        // Read once per build: a preference changed later does not reach this window until it is
        // built again.
        string address = Address(engine);
        ModalLayer modal = UiFactory.CreateModal(canvas, PanelName, MenuStyle.Dim);
        Transform window = MenuWidgets.Panel(modal.Transform, "Window", MenuStyle.Panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(1120f, 600f)).Transform;
        var top = new Vector2(0.5f, 1f);

        MenuWidgets.Label(window, "Title", "privacyLink", "Privacy policy", MenuStyle.HeadingSize, top, new Vector2(0f, -16f), new Vector2(900f, 56f)).Bold = true;
        // Formatted here into finished text, with the game's name and the preferences file name as
        // its two values, in the language current at this moment.
        string policy = Translations.Format(engine, "privacyPolicyText", GameName.Text, "prefs.json");
        // Begins 80 below the top and is 380 high, so it ends at 460, just 8 above the address
        // line at 468. A taller policy box means moving that line too.
        MenuWidgets.Plain(window, "Policy", policy, MenuStyle.BodySize, top, new Vector2(0f, -80f), new Vector2(1060f, 380f), TextAlignment.UpperLeft);
        Text online = MenuWidgets.Plain(window, "Address", Translations.Format(engine, "privacyOnline", address), MenuStyle.SmallSize, top, new Vector2(0f, -468f), new Vector2(1060f, 30f), TextAlignment.MiddleLeft);
        online.Color = MenuStyle.SoftText;

        var close = engine.CreateObject("CloseToggle", modal.Transform).Add<ShowHideBtn>();
        close.target = modal.SceneObject;
        MenuWidgets.TextButton(window, "Open", "privacyOpen", "Open in the browser", Vector2.Zero, new Vector2(32f, 24f), new Vector2(420f, 60f),
            () => links.GoToLink(address), MenuStyle.ButtonLight, MenuStyle.BodySize);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(220f, 60f), close.showHide), Key.Escape, GamepadButton.East);

        // Hidden only after everything is in place; the caller activates the returned object to
        // show it.
        modal.SceneObject.SetActive(false);
        return modal.SceneObject;
    }

    /// <summary>The stored address, or the game's own where none is stored or it is not a web address.</summary>
    public static string Address(GameEngine engine)
    {
        string stored = engine.Preferences.Get(PrefKeys.PrivacyAddress);
        // Nothing stored is the ordinary case, so the built-in address is returned without a
        // warning.
        if (string.IsNullOrEmpty(stored))
        {
            return MenuLinks.PrivacyPolicy;
        }

        // Being an absolute URI is not enough: a file: or mailto: value parses too, and the scheme
        // test turns it down. Uri gives the scheme in lower case, so one typed in capitals still
        // passes. The stored string is returned as written, not in Uri's normalised form.
        if (Uri.TryCreate(stored, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            return stored;
        }

        // Reached by a stored value that does not parse or has another scheme. The preference
        // itself is left unchanged, so the warning comes again at each call until it is corrected.
        engine.Log.Warning($"preferences: {PrefKeys.PrivacyAddress.Name} \"{stored}\" is not a web address; the game's own stands in");
        return MenuLinks.PrivacyPolicy;
    }
}
