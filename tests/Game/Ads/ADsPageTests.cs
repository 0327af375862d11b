/*
 * Checks how ADsPage combines its interval clock with scene changes to decide when an interstitial
 * shows. Start configures the service, registers both scenes and loads the menu; ChangeScene plays
 * a drive, and FinishAdvert lets a shown advert run out. The canShow flag tells whether the
 * interval has passed, and the service's ShowingPlacement tells whether an advert actually came
 * up. One test uses the real menu instead, to check that the advert object and its clock survive a
 * second visit.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Advertising;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Ads;

/// <summary>
/// The interstitial clock across scene loads, on two bare scenes (standing for the menu and the city)
/// that each bring an advert object; a "drive" is a load of the city and back to the menu.
/// </summary>
public sealed class ADsPageTests : IDisposable
{
    private const int Menu = SceneIndices.MainMenu;
    private const int City = SceneIndices.City;

    private readonly TestGame _game = new();

    private AdvertisingService Ads => AdvertisingService.For(_game.Engine);

    /// <summary>
    /// Found again by tag at each use, because every scene load clones another advert object. It
    /// throws if no tagged object exists, so Start must have run.
    /// </summary>
    private ADsPage Page => _game.Engine.FindWithTag(ADsPage.Tag)!.Get<ADsPage>()!;

    [Fact]
    public void Interstitials_come_back_in_the_menu_after_a_drive_at_most_every_200_seconds_of_game_time()
    {
        Start(AdsContent.Settings());

        // Drives in the first 200 seconds show nothing.
        for (int i = 0; i < 4; i++)
        {
            // Four runs of 45 s make 180 s, and the few frames of each drive add little, so the
            // clock stays under 200 s. The 25 s after the loop take it to about 205 s and arm it.
            _game.RunSeconds(45f);
            ChangeScene();
            Assert.Null(Ads.ShowingPlacement);
        }

        _game.RunSeconds(25f);
        Assert.True(Page.canShow);
        ChangeScene();
        Assert.Equal(AdsContent.InterstitialPlacement, Ads.ShowingPlacement);
        // The advert has to end before the flag is checked, since it is the result that disarms
        // the clock.
        FinishAdvert();
        Assert.False(Page.canShow);

        // The next one waits a further 200 seconds from that result.
        _game.RunSeconds(190f);
        ChangeScene();
        Assert.Null(Ads.ShowingPlacement);
        // 190 s was too short; these 11 s bring the wait to 201 s, so the next return to the menu
        // shows an advert.
        _game.RunSeconds(11f);
        ChangeScene();
        Assert.Equal(AdsContent.InterstitialPlacement, Ads.ShowingPlacement);
    }

    [Fact]
    public void An_armed_clock_waits_through_a_change_with_no_loaded_advert_for_the_next_change()
    {
        AdvertisingSettings settings = AdsContent.Settings();
        // The load delay of 250 s outlasts the 200 s interval. At 210 s the clock is armed but
        // nothing is loaded, and at 255 s both conditions hold.
        settings.LoadDelay = 250f;
        Start(settings);

        _game.RunSeconds(210f);
        ChangeScene();
        Assert.Null(Ads.ShowingPlacement);
        // A change that finds no advert must not use up the armed state, or the player would wait
        // another full interval.
        Assert.True(Page.canShow);

        _game.RunSeconds(45f);
        Assert.True(Page.canShow);
        ChangeScene();
        Assert.Equal(AdsContent.InterstitialPlacement, Ads.ShowingPlacement);
    }

    [Fact]
    public void An_empty_placement_is_sent_as_none_and_the_default_placement_shows()
    {
        Start(AdsContent.Settings());
        Page.surfacingId = "";
        _game.RunSeconds(201f);
        ChangeScene();

        Assert.Null(Page.surfacingId);
        Assert.Equal(AdsContent.InterstitialPlacement, Ads.ShowingPlacement);
    }

    [Fact]
    public void A_skipped_or_failed_advert_also_restarts_the_interval()
    {
        Start(AdsContent.Settings());
        _game.RunSeconds(201f);
        // The result is passed in without showing an advert. The 201 s before it matter: the clock
        // must be armed, or a false canShow afterwards would prove nothing.
        Page.HandleShowResult(ShowResult.Failed);
        Assert.False(Page.canShow);
        Assert.True(_game.Log.Contains(LogLevel.Error, "Video failed to show."));

        _game.RunSeconds(201f);
        Page.HandleShowResult(ShowResult.Skipped);
        Assert.False(Page.canShow);
        Assert.True(_game.Log.Contains(LogLevel.Warning, "Video was skipped."));
    }

    [Fact]
    public void Two_visits_of_the_real_menu_leave_one_advert_object_that_keeps_its_clock()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        GameEngine engine = player.Engine;
        SceneObject first = AdsObjects(engine)[0];
        player.RunSeconds(30f);

        // Loading the menu again builds a second advert object, which has to give way to the first
        // within the three steps that follow.
        Assert.True(engine.Scenes.LoadNow(0));
        player.Step(3);

        List<SceneObject> objects = AdsObjects(engine);
        Assert.Single(objects);
        Assert.Same(first, objects[0]);
        // Living in the persistent scene is what lets the first object outlast the unloading of
        // the menu.
        Assert.Same(engine.Scenes.PersistentScene, first.Scene);
        // After 30 s of play the kept clock must read nearly that much; a newly made object's
        // clock would be close to zero.
        Assert.True(first.Get<ADsPage>()!.curTime > 29f);
    }

    public void Dispose() => _game.Dispose();

    private static List<SceneObject> AdsObjects(GameEngine engine)
    {
        var found = new List<SceneObject>();
        engine.FindAllWithTag(ADsPage.Tag, found);
        return found;
    }

    [Theory]
    [InlineData(false, false, true)] // a drive ended by the player
    [InlineData(false, true, false)] // a drive that ended with a message (a lost connection)
    [InlineData(true, false, false)] // the menu reloaded (a language picked)
    public void Only_a_drive_that_ended_well_is_a_break_for_an_advert(bool menuReload, bool problem, bool shown)
    {
        Start(AdsContent.Settings());
        _game.RunSeconds(201f);
        // The clock is armed in all three rows, so the only thing that decides the outcome is the
        // way back to the menu.
        Assert.True(Page.canShow);

        if (menuReload)
        {
            Load(Menu);
        }
        else
        {
            Load(City);
            if (problem)
            {
                // Posted while the city is loaded, so the message is already waiting when the menu
                // load asks whether the drive ended well.
                _game.Engine.Services.GetOrAdd<MenuMessage>().Post("connectionLost");
            }

            Load(Menu);
        }

        Assert.Equal(shown ? AdsContent.InterstitialPlacement : null, Ads.ShowingPlacement);
    }

    /// <summary>Both scenes clone the advert object, as the menu does at every visit.</summary>
    private void Start(AdvertisingSettings settings)
    {
        GameEngine engine = _game.Engine;
        // Settings go in before the first load, so the advert object made by the scene builder
        // starts up against them.
        Ads.Configure(settings);
        foreach (int index in new[] { Menu, City })
        {
            engine.Scenes.Register(index, "scene " + index, static (e, _) => e.Clone(AdsContent.AdvertObject, default, System.Numerics.Quaternion.Identity));
        }

        Assert.True(engine.Scenes.LoadNow(Menu));
        _game.Step(2);
    }

    /// <summary>A drive and back to the menu; starting the drive never shows an advert.</summary>
    private void ChangeScene()
    {
        Load(City);
        // The clock may already be armed here, so this proves that a due advert is held back until
        // the return to the menu.
        Assert.Null(Ads.ShowingPlacement);
        Load(Menu);
    }

    private void Load(int scene)
    {
        // The load is asynchronous and gets three frames to finish. The count afterwards makes
        // every test that changes scenes also check that the duplicate advert object is gone.
        Assert.NotNull(_game.Engine.Scenes.LoadAsync(scene));
        _game.Step(3);
        Assert.Single(AdsObjects(_game.Engine));
    }

    private void FinishAdvert()
    {
        // No skip is clicked: 8.1 s is enough for the interstitial to close by itself.
        _game.RunSeconds(8.1f);
        Assert.Null(Ads.ShowingPlacement);
    }
}
