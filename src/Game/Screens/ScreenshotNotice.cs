using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;

namespace CityDrive.Game.Screens;

/// <summary>
/// Says for a few seconds where the screenshot the player just took went, or that it could not be
/// written. Counts real time, so it also fades on a paused game.
/// </summary>
public sealed class ScreenshotNotice : Component
{
    public float shownSeconds = 3f;
    public SceneObject? notice;
    public Text? label;

    private float _hideAt = float.NegativeInfinity;

    protected override void OnCreate() => Engine.App.ScreenshotTaken += Show;

    protected override void OnDestroy() => Engine.App.ScreenshotTaken -= Show;

    protected override void OnFrame()
    {
        if (notice is not null && notice.ActiveSelf && Engine.Clock.RealTime >= _hideAt)
        {
            notice.SetActive(false);
        }
    }

    private void Show(string? path)
    {
        if (notice is null || label is null)
        {
            return;
        }

        label.Value = path is null
            ? Translations.Text(Engine, "screenshotFailed")
            : Translations.Format(Engine, "screenshotSaved", Path.GetFileName(path));
        _hideAt = Engine.Clock.RealTime + shownSeconds;
        notice.SetActive(true);
    }
}
