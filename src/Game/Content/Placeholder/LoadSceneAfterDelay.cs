/*
 * Starts a routine on its first frame that waits DelaySeconds, then loads scene BuildIndex, which
 * is read only after the wait.
 */
using System.Collections;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Content.Placeholder;

public sealed class LoadSceneAfterDelay : Component
{
    public int BuildIndex { get; set; } = 1;

    public float DelaySeconds { get; set; } = 0.5f;

    protected override void OnFirstFrame() => StartRoutine(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return Wait.Seconds(DelaySeconds);
        Engine.Scenes.LoadAsync(BuildIndex);
    }
}
