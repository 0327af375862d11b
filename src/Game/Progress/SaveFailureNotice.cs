using CityDrive.Engine.Core;

namespace CityDrive.Game.Progress;

/// <summary>
/// Shows <see cref="notice"/> while the preference store cannot write its file (a read-only folder,
/// a full disk), so the player knows that progress is only kept until the game ends.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public SceneObject? notice;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool failing = !Engine.Preferences.IsSaving;
        if (notice is not null && notice.ActiveSelf != failing)
        {
            notice.SetActive(failing);
        }
    }
}
