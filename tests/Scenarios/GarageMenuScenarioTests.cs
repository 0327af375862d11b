/*
 * Plays menu sessions through GaragePlayer, clicking widgets by path and then comparing what is
 * shown with what the preferences hold. Seeds are written before the first scene loads, so the
 * game starts as if that money or consent had been stored earlier. A click fails on a hidden
 * widget, so the tests open the screen and tab before they click a part. The two restart tests run
 * one GaragePlayer after another on the same data folder, and only what was saved there can reach
 * the second.
 */
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Progress;

namespace CityDrive.Tests.Scenarios;

public class GarageMenuScenarioTests
{
    [Fact]
    public void A_new_player_accepts_the_terms_and_buys_a_paint_and_a_spoiler_that_the_showroom_car_wears()
    {
        // Only the money is seeded; with no "privacy" entry the notice comes up before the menu.
        // The 1200 has to cover paint 4 and spoiler 1 together.
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("m", 1200));
        Assert.True(player.Shown("PrivacyScreen"));
        Assert.False(player.Shown("MainMenuScreen"));

        player.Click("PrivacyScreen/Accept");
        Assert.Equal(1, player.Engine.Preferences.GetInt("privacy"));
        Assert.True(player.Shown("MainMenuScreen"));
        Assert.NotNull(player.Engine.FindByName("ads"));

        player.Click("MainMenuScreen/Garage");
        Assert.True(player.Shown("GarageScreen"));
        Assert.Equal("to_Garage", player.Find("Main Camera").Get<CityDrive.Engine.Animation.Animator>()!.CurrentState);
        Assert.Equal("1200", player.Find("GarageScreen/Money/Amount").Get<Text>()!.Value);

        // No tab is clicked first because the garage opens on the paints. Clicking a locked paint
        // only makes the offer; the money goes down at Buy.
        player.Click("GarageScreen/GaragePanels/colorItems/color4");
        Assert.True(player.Shown("GarageScreen/GaragePanels/Buy"));
        Assert.Equal(CataloguePrices.Colors[4].ToString(), player.Find("GarageScreen/GaragePanels/Buy/Price").Get<Text>()!.Value);
        player.Click("GarageScreen/GaragePanels/Buy");
        int afterPaint = 1200 - CataloguePrices.Colors[4];
        Assert.Equal(afterPaint, player.Engine.Preferences.GetInt("m"));

        player.Click("GarageScreen/GaragePanels/Tab2");
        player.Click("GarageScreen/GaragePanels/spoilerItems/spoiler1");
        player.Click("GarageScreen/GaragePanels/Buy");

        var prefs = player.Engine.Preferences;
        Assert.Equal(afterPaint - CataloguePrices.Spoilers[1], prefs.GetInt("m"));
        Assert.Equal((4, 1), (prefs.GetInt("c"), prefs.GetInt("s")));
        // Counting digits from zero, carData0 has a 1 at position 4 and carData2 a 1 at position
        // 1, matching the paint and the spoiler just bought.
        Assert.Equal("100010000110000", prefs.GetString("carData0"));
        Assert.Equal("110", prefs.GetString("carData2"));
        Assert.False(player.Shown("GarageScreen/GaragePanels/spoilerItems/spoiler1/lock"));
        Assert.True(player.Shown("GarageScreen/GaragePanels/spoilerItems/spoiler1/ok"));

        InstantiateDetails car = player.Find("ShowroomCar").Get<InstantiateDetails>()!;
        Assert.Equal("Spoiler Wing", car.cashSpoiler!.Name);
        // Same compares references, so the material must hold the catalogue's own texture object;
        // an equal copy would fail.
        Assert.Same(car.carDataBase.colors[4], car.baseMaterial.GetTexture(Material.MainTextureName));
    }

    [Fact]
    public void Leaving_the_garage_during_a_preview_withdraws_the_offer_and_restores_the_owned_look()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            e.Preferences.SetInt("m", 3000);
        });
        player.Click("MainMenuScreen/Garage");
        player.Click("GarageScreen/GaragePanels/Tab1");
        Assert.True(player.Shown("GarageScreen/GaragePanels/hoodItems/TabMarker"));
        // Shown fails on a path that does not exist, so false here means the marker is there but
        // inactive.
        Assert.False(player.Shown("GarageScreen/GaragePanels/colorItems/TabMarker"));
        player.Click("GarageScreen/GaragePanels/hoodItems/hood3");
        InstantiateDetails car = player.Find("ShowroomCar").Get<InstantiateDetails>()!;
        Assert.Equal("Hood Carbon", car.cashHood!.Name);

        player.Click("GarageScreen/Back");
        // The garage is opened again before Buy is checked. Shown asks for ActiveInHierarchy, so
        // under a closed GarageScreen the button would count as hidden whatever its own state.
        player.Click("MainMenuScreen/Garage");

        Assert.Equal("Hood Stock", car.cashHood!.Name);
        Assert.False(player.Shown("GarageScreen/GaragePanels/Buy"));
        Assert.Equal(3000, player.Engine.Preferences.GetInt("m"));
    }

    [Fact]
    public void Everything_bought_and_chosen_is_there_after_a_restart()
    {
        // The folder is made here and passed in, because GaragePlayer deletes on Dispose a folder
        // it created itself, and the restart would then find nothing.
        string folder = Directory.CreateTempSubdirectory("citydrive-restart-").FullName;
        try
        {
            // The block disposes the first game before the second opens the folder. Of the 700
            // seeded, 100 must be left at the end, which ties the test to a price of 600 for hood
            // 1.
            using (var first = new GaragePlayer(folder, e => e.Preferences.SetInt("m", 700)))
            {
                first.Click("PrivacyScreen/Accept");
                first.Click("MainMenuScreen/Garage");
                first.Click("GarageScreen/GaragePanels/Tab1");
                first.Click("GarageScreen/GaragePanels/hoodItems/hood1");
                first.Click("GarageScreen/GaragePanels/Buy");
                first.Click("GarageScreen/Back");
                first.Click("MainMenuScreen/Settings");
                first.Click("SettingsScreen/Window/High");
            }

            // Started without a seed, so the values checked below come from the folder. It is
            // disposed on leaving the try block, before the finally deletes that folder.
            using var second = new GaragePlayer(folder);

            Assert.False(second.Shown("PrivacyScreen"));
            Assert.True(second.Shown("MainMenuScreen"));
            Assert.Equal(4, second.Engine.App.QualityLevel);
            Assert.Equal(100, second.Engine.Preferences.GetInt("m"));
            Assert.Equal("Hood Vented", second.Find("ShowroomCar").Get<InstantiateDetails>()!.cashHood!.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_language_chosen_in_the_settings_relabels_the_menu_and_is_kept()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        Assert.Equal("Play", player.Find("MainMenuScreen/Play/Text").Get<Text>()!.Value);

        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/Language1");
        // Click has already run three frames; these three more pass before the labels are read.
        player.Step(3);

        Assert.Equal(1, player.Engine.Preferences.GetInt("lang"));
        Assert.Equal("Играть", player.Find("MainMenuScreen/Play/Text").Get<Text>()!.Value);
        Assert.Equal("Гараж", player.Find("MainMenuScreen/Garage/Text").Get<Text>()!.Value);
    }

    [Fact]
    public void The_reset_asks_first_then_erases_everything_and_shows_the_privacy_notice_again()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            e.Preferences.SetInt("m", 5000);
            // Seeded so that its absence after the reset proves an erasure and not just a key that
            // was never written.
            e.Preferences.SetInt("run", 1);
        });
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/Reset");
        // The first click only asks. The money is still there, and the tagged object is found now
        // so that its absence at the end means something.
        Assert.Equal(5000, player.Engine.Preferences.GetInt("m"));
        Assert.NotNull(player.Engine.FindWithTag(ADsPage.Tag));

        player.Click("SettingsScreen/Window/ConfirmReset/Erase");
        player.Step(3);

        // HasKey tells an erased entry from a stored zero.
        Assert.False(player.Engine.Preferences.HasKey("m"));
        Assert.False(player.Engine.Preferences.HasKey("run"));
        // This entry must hold a value after the erasing, so a reset that left the preferences
        // empty would fail here.
        Assert.Equal("1000", player.Engine.Preferences.GetString("carData1"));
        Assert.True(player.Shown("PrivacyScreen"));
        Assert.Null(player.Engine.FindWithTag(ADsPage.Tag));
    }

    [Fact]
    public void The_name_typed_before_picking_a_mode_is_stored_and_shown_again_after_a_restart()
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-name-").FullName;
        try
        {
            using (var first = new GaragePlayer(folder, e => e.Preferences.SetInt("privacy", 1)))
            {
                first.Click("MainMenuScreen/Play");
                InputField field = first.Find("MainMenuScreen/Modes/NameField").Get<InputField>()!;
                Assert.Equal("ZUL PM", field.Value);
                // The default name is only displayed; it must not reach the preferences until the
                // player enters one.
                Assert.False(first.Engine.Preferences.HasKey("nick"));

                // The shown default gives way to what the player types; Escape brings it back unstored.
                first.Click("MainMenuScreen/Modes/NameField");
                Assert.Equal("", field.Value);
                // Scripted input is bound to a frame number, so it is set for the next frame and
                // the steps after it have to run past that frame.
                first.Script.Tap(first.Engine.Clock.FrameCount + 1, Key.Escape);
                first.Step(3);
                Assert.Equal("ZUL PM", field.Value);
                Assert.False(first.Engine.Preferences.HasKey("nick"));

                first.Click("MainMenuScreen/Modes/NameField");
                int frame = first.Engine.Clock.FrameCount + 1;
                first.Script.Type(frame, "Ana");
                // Return comes one frame after the typing, so the text is in the field when it is
                // confirmed. Four steps cover both frames.
                first.Script.Tap(frame + 1, Key.Return);
                first.Step(4);
                Assert.Equal("Ana", first.Engine.Preferences.GetString("nick"));
            }

            using var second = new GaragePlayer(folder);
            second.Click("MainMenuScreen/Play");
            Assert.Equal("Ana", second.Find("MainMenuScreen/Modes/NameField").Get<InputField>()!.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
