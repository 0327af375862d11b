/*
 * Ties a rewarded advert to two buttons and the player's money. The first frame reads the stored
 * privacy choice and, once it is accepted, hooks the watch button and initializes the advertising
 * service; later frames copy the advert's readiness onto this object's own button. A click on the
 * watch button requests the advert, and its result comes back through a callback that pays only
 * for a finished one.
 */
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Progress;
using CityDrive.Platform.Advertising;

namespace CityDrive.Game.Ads;

/// <summary>
/// The rewarded-video offer: its button is live only while an advert has loaded, and a watched-to-the-end
/// advert pays <see cref="cashAdd"/> through the scene's money owner (garage, city controller, or the store).
/// Nothing starts before the privacy terms were accepted.
/// </summary>
public sealed class ADSBtn : Component
{
    public string gameId = "";
    public string mySurfacingId = "rewardedVideo";
    public bool testMode;
    public garage? garageScript;
    public gameController? GameController;
    public int cashAdd = 100;
    public Button? _button;
    public Animator? anim;
    public SceneObject? AdsPanel;
    public Button? watchButton;
    public int privacyCheck;

    public void ShowAdPlacement()
    {
        if (privacyCheck == 0)
        {
            return;
        }

        // The result arrives through the callback, so the panel closes whatever the outcome turns
        // out to be.
        AdvertisingService.For(Engine).Show(mySurfacingId, HandleShowResult);
        AdsPanel?.SetActive(false);
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Engine.Log.Error("Video failed to show.", SceneObject);
                break;
            case ShowResult.Skipped:
                Engine.Log.Warning("Video was skipped.", SceneObject);
                break;
            case ShowResult.Finished:
                Reward();
                Engine.Log.Info("Video completed. Offer a reward to the player.", SceneObject);
                break;
        }
    }

    protected override void OnFirstFrame()
    {
        // Read once here, so a choice stored later does not reach this component by itself.
        privacyCheck = Engine.Preferences.Get(PrefKeys.Privacy);
        anim = Get<Animator>();
        _button = Get<Button>();
        if (watchButton is null)
        {
            return;
        }

        // Only the value 1 hooks the click and initializes the service; with 0, the per-frame
        // update also leaves the button disabled.
        if (privacyCheck != 1)
        {
            if (_button is not null)
            {
                _button.Interactable = false;
            }

            return;
        }

        watchButton.OnClick += ShowAdPlacement;
        AdvertisingService.For(Engine).Initialize(gameId, testMode);
    }

    protected override void OnFrame()
    {
        // Readiness is polled because it can change while the scene runs.
        if (privacyCheck != 0 && _button is not null)
        {
            _button.Interactable = AdvertisingService.For(Engine).IsReady(mySurfacingId);
        }
    }

    /// <summary>Exactly one owner is paid; the garage wins when both are set.</summary>
    private void Reward()
    {
        if (Liveness.Alive(garageScript))
        {
            garageScript!.money += cashAdd;
            garageScript.updateMoney();
        }
        else if (Liveness.Alive(GameController))
        {
            GameController!.addMoney(cashAdd);
        }
        else
        {
            // With no live owner the reward goes straight into the saved balance: 250 stored and a
            // cashAdd of 100 leave 350.
            Engine.Preferences.Set(PrefKeys.Money, Engine.Preferences.Get(PrefKeys.Money) + cashAdd);
        }
    }
}
