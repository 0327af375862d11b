/*
 * Clicks through the menu in a fixed order and calls look with a name whenever a new screen is up.
 * Each click relies on the screen the previous one left open, so steps cannot be reordered or
 * dropped on their own. The caller must already be past the privacy notice.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Ads;

namespace CityDrive.Tests.Scenarios;

/// <summary>Every menu screen after the privacy notice, opened one after another as a player would; each is looked at by name.</summary>
internal static class MenuWalk
{
    public static void Walk(GaragePlayer player, Action<string> look)
    {
        look("main menu");
        player.Click("MainMenuScreen/PrivacyLink");
        look("privacy policy");
        player.Click("PrivacyPolicy/Window/Back");
        player.Click("MainMenuScreen/Play");
        look("modes");
        player.Click("MainMenuScreen/Modes/OnlineMode");
        look("server panel");
        player.Click("ServerPanel/Window/Back");
        player.Click("MainMenuScreen/Play");
        player.Click("MainMenuScreen/Garage");
        for (int tab = 0; tab < 8; tab++)
        {
            player.Click("GarageScreen/GaragePanels/Tab" + tab);
            look("garage tab " + tab);
        }

        SceneObject offer = player.Find(AdvertOffer.PanelName);
        // Switched on by hand rather than through an advert, and off again before the garage's
        // Back button is needed.
        offer.SetActive(true);
        look("advert offer");
        offer.SetActive(false);
        player.Click("GarageScreen/Back");
        player.Click("MainMenuScreen/Settings");
        look("settings");
        player.Click("SettingsScreen/Window/More");
        look("more settings");
        player.Click("DisplaySettingsScreen/Window/Keys");
        look("keys");
        player.Click("Keyhorn");
        look("keys, listening");
        player.Click("Keyhorn");
        player.Click("KeysScreen/Window/Back");
        player.Click("DisplaySettingsScreen/Window/Back");
        // The erase question is never answered, and the loading screen is laid over it. The walk
        // therefore ends here and does not return to a usable menu.
        player.Click("SettingsScreen/Window/Reset");
        look("erase question");
        player.Engine.FindByName("Loading UI")!.SetActive(true);
        look("loading");
    }
}
