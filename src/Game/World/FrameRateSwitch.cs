using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;

namespace CityDrive.Game.World;

/// <summary>
/// Shows the frame-rate readout while the stored "showFps" is 1, and F3 switches it and stores the
/// choice, so the settings and the key always agree.
/// </summary>
public sealed class FrameRateSwitch : Component
{
    public const Key ToggleKey = Key.F3;

    public FPSCounter? counter;
    public SceneObject? readout;

    public bool Shown => readout is not null && readout.ActiveSelf;

    protected override void OnFirstFrame() => Show(Stored);

    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(ToggleKey))
        {
            Engine.Preferences.Set(PrefKeys.ShowFrameRate, Shown ? 0 : 1);
        }

        if (Stored != Shown)
        {
            Show(Stored);
        }
    }

    private bool Stored => Engine.Preferences.Get(PrefKeys.ShowFrameRate) == 1;

    private void Show(bool shown)
    {
        counter?.SetDrawFPS(shown);
        readout?.SetActive(shown);
    }
}
