using CityDrive.Engine.Input;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Screens;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>The real menu and city: a drive left through the pause menu is a break for an advert unless a setting changed in it.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class AdvertBreakScenarioTests
{
    [Theory]
    [InlineData(new string[0], Key.None, true)] // straight to Quit to menu
    [InlineData(new[] { "SpeedUnitKmh" }, Key.None, true)] // the choice already made: nothing changed
    [InlineData(new[] { "SpeedUnitMph" }, Key.None, false)]
    [InlineData(new[] { "Keys", "Keyhorn" }, Key.N, false)] // a key rebound
    [InlineData(new[] { "Keys", "Keyhorn" }, Key.W, true)] // a key refused (it drives already)
    public void Quit_to_menu_after_a_settings_change_shows_no_advert(string[] clicks, Key press, bool shown)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetInt("privacy", 1);
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.MainMenu));
        rig.Game.Step(2);
        AdvertisingService ads = AdvertisingService.For(rig.Engine);
        Assert.True(rig.Game.RunUntil(() => ads.IsReady(AdsContent.InterstitialPlacement), 600));
        rig.Engine.FindWithTag(ADsPage.Tag)!.Get<ADsPage>()!.canShow = true;

        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.2f);
        rig.Click(CityHud.SettingsButtonName);
        foreach (string widget in clicks)
        {
            rig.Click(widget);
        }

        if (press != Key.None)
        {
            rig.Tap(press);
        }

        // Escape walks back out of the pages to the pause card.
        for (int page = 0; page < clicks.Length + 1 && rig.Engine.Ui.TopModal?.SceneObject.Name != "PauseMenu"; page++)
        {
            rig.Tap(Key.Escape);
        }

        Assert.Equal("PauseMenu", rig.Engine.Ui.TopModal?.SceneObject.Name);

        rig.Click(CityHud.MainMenuButtonName);
        Assert.True(rig.Game.RunUntil(() => rig.Engine.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 600));
        rig.Game.Step(3);
        Assert.Equal(shown ? AdsContent.InterstitialPlacement : null, ads.ShowingPlacement);
    }
}
