using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.World;

/// <summary>Keeps its rect on the HUD's safe area as the on-screen controls hide and come back.</summary>
public sealed class HudSafeAreaFrame : Component
{
    private bool? _fittedWithControls;

    protected override void OnFrame()
    {
        bool withControls = Engine.Services.Find<OnScreenControlsState>() is not { Shown: false };
        if (_fittedWithControls != withControls && SceneObject.Get<RectTransform>() is { } rect)
        {
            HudSafeArea.Fit(rect);
            _fittedWithControls = withControls;
        }
    }
}
