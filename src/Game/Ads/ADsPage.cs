using CityDrive.Engine.Core;
using CityDrive.Engine.Scenes;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Settings;
using CityDrive.Platform.Advertising;

namespace CityDrive.Game.Ads;

/// <summary>
/// The one advert object of the whole run (tag "ads"): it offers an interstitial at a natural break,
/// back in the main menu after a drive, once at least <see cref="_MaxRate"/> seconds of game time
/// passed since it was created or since the last advert's result. A menu reloaded on its own (a
/// language picked, progress erased) is no break, nor a drive that ended with a message for the menu
/// (a lost connection) or one in which the player changed a setting. Later copies remove themselves.
/// </summary>
public sealed class ADsPage : Component
{
    public const string Tag = "ads";

    private readonly List<SceneObject> _found = new();

    public string? surfacingId = "";
    public string gameId = "";
    public bool testMode;
    public float _MaxRate = 200f;
    public float curTime;
    public bool canShow;
    public Scene? cashedScene;

    private (int Messages, int Settings) _eventsAtLastChange;

    public void ShowAdPlacement()
    {
        if (!canShow)
        {
            return;
        }

        // An empty identifier means the service's default placement.
        if (surfacingId is { Length: 0 })
        {
            surfacingId = null;
        }

        AdvertisingService.For(Engine).Show(surfacingId, HandleShowResult);
    }

    public void timer()
    {
        if (canShow)
        {
            return;
        }

        if (curTime < _MaxRate)
        {
            curTime += Engine.Clock.DeltaTime;
        }

        if (curTime >= _MaxRate)
        {
            canShow = true;
            curTime = 0f;
        }
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                canShow = false;
                Engine.Log.Error("Video failed to show.", SceneObject);
                break;
            case ShowResult.Skipped:
                canShow = false;
                Engine.Log.Warning("Video was skipped.", SceneObject);
                break;
            case ShowResult.Finished:
                canShow = false;
                Engine.Log.Info("Video completed. Offer a reward to the player.", SceneObject);
                break;
        }
    }

    protected override void OnCreate()
    {
        _found.Clear();
        Engine.FindAllWithTag(Tag, _found);
        if (_found.Count > 1)
        {
            Engine.Destroy(SceneObject);
        }

        _found.Clear();
        cashedScene = Engine.Scenes.ActiveScene;
        _eventsAtLastChange = Events();
        Engine.KeepAlive(SceneObject);
    }

    protected override void OnFirstFrame() => AdvertisingService.For(Engine).Initialize(gameId, testMode);

    protected override void OnFrame()
    {
        if (Engine.Scenes.ActiveScene != cashedScene)
        {
            bool driveEnded = cashedScene?.BuildIndex == SceneIndices.City && Engine.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu;
            (int Messages, int Settings) events = Events();
            bool endedWell = events == _eventsAtLastChange;
            _eventsAtLastChange = events;
            cashedScene = Engine.Scenes.ActiveScene;
            if (driveEnded && endedWell && AdvertisingService.For(Engine).IsReady(surfacingId))
            {
                ShowAdPlacement();
            }
        }

        timer();
    }

    /// <summary>What since the last scene change makes the next one no break: messages for the menu, settings changed.</summary>
    private (int Messages, int Settings) Events() => (Engine.Services.GetOrAdd<MenuMessage>().Posted, SettingsChanges.Of(Engine).Count);
}
