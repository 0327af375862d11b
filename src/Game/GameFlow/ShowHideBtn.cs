using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>A button that shows its target when hidden and hides it when shown.</summary>
public sealed class ShowHideBtn : Component
{
    public SceneObject target = null!;

    public void showHide() => target.SetActive(!target.ActiveSelf);
}
