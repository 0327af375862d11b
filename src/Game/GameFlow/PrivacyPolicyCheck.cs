using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.GameFlow;

/// <summary>
/// The privacy gate of the main menu: the menu is shown only once the notice was accepted, and the
/// advert object is created only then, so nothing about adverts is set up before consent.
/// </summary>
public sealed class PrivacyPolicyCheck : Component
{
    public SceneObject privacyScreen = null!;
    public SceneObject mineMenu = null!;
    public SceneObject garageMenu = null!;

    /// <summary>The advert object cloned once consent exists; none means nothing is cloned.</summary>
    public Template? advertTemplate;

    public void AcceptPrivacy()
    {
        Engine.Preferences.Set(PrefKeys.Privacy, 1);
        CheckPrivacyStatus();
    }

    public void CheckPrivacyStatus()
    {
        if (Engine.Preferences.Get(PrefKeys.Privacy) != 0)
        {
            privacyScreen.SetActive(false);
            mineMenu.SetActive(true);
            if (advertTemplate is not null)
            {
                Engine.Clone(advertTemplate, Vector3.Zero, Quaternion.Identity);
            }
        }
        else
        {
            privacyScreen.SetActive(true);
            mineMenu.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        garageMenu.SetActive(false);
        CheckPrivacyStatus();
    }
}
