/*
 * Follows one look from the garage into the drive: buy a paint and a spoiler, start the free mode,
 * then inspect the car in the city scene. The city car is looked up afresh by its tag after the
 * scene change.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Progress;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

// Drives in the city share the class-wide control hub with the other driving tests.
[Collection(ControlHubCollection.Name)]
public class GarageToCityScenarioTests
{
    [Fact]
    public void The_car_in_the_city_wears_the_paint_and_spoiler_bought_in_the_garage()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("m", 3000));
        player.Click("PrivacyScreen/Accept");
        player.Click("MainMenuScreen/Garage");
        player.Click("GarageScreen/GaragePanels/colorItems/color12");
        player.Click("GarageScreen/GaragePanels/Buy");
        player.Click("GarageScreen/GaragePanels/Tab2");
        player.Click("GarageScreen/GaragePanels/spoilerItems/spoiler2");
        player.Click("GarageScreen/GaragePanels/Buy");
        // The Play button belongs to the main menu and can be clicked only once the garage is
        // closed.
        player.Click("GarageScreen/Back");

        player.Click("MainMenuScreen/Play");
        player.Click("MainMenuScreen/Modes/FreeMode");
        player.Step(5);
        // GaragePlayer starts in scene 0, so index 1 shows that the city has replaced the menu.
        Assert.Equal(1, player.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(GameMode.Free, player.Engine.Services.Get<GameModeSettings>().gameMode);
        SceneObject? car = player.Engine.FindWithTag("Player");
        Assert.NotNull(car);
        InstantiateDetails look = car!.Get<InstantiateDetails>()!;
        Assert.Equal("Spoiler GT", look.cashSpoiler!.Name);
        // The name alone could belong to a spoiler elsewhere in the scene; this ties it to the
        // player's car.
        Assert.True(look.cashSpoiler.Transform.IsChildOf(car.Transform));
        CarDataBase catalogue = CarCatalogue.Of(player.Engine).DataBase(player.Engine);
        Assert.Same(catalogue.colors[12], look.baseMaterial.GetTexture(Material.MainTextureName));
        Assert.Equal(3000 - CataloguePrices.Colors[12] - CataloguePrices.Spoilers[2], player.Engine.Preferences.GetInt("m"));
    }
}
