using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.World;

/// <summary>A painted shadow shown only above the lowest quality level.</summary>
public sealed class ShadowFake : Component
{
    public SceneObject? shadow;

    protected override void OnFirstFrame() =>
        shadow?.SetActive(Engine.Preferences.Get(PrefKeys.Quality) > 0);
}
