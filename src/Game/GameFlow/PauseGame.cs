using System.Collections;
using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>The city's pause menu: freezes game time and sound, resumes, or leaves through the <see cref="lvlLoad"/> beside it.</summary>
public sealed class PauseGame : Component
{
    public SceneObject? pauseMenu;

    public void btn_OnPause(bool flag)
    {
        if (flag)
        {
            StartRoutine(WaitBeforePause());
            return;
        }

        Engine.Clock.TimeScale = 1f;
        Engine.Audio.Paused = false;
        pauseMenu?.SetActive(false);
    }

    public void btn_OnLoadLVL(int lvl)
    {
        Get<lvlLoad>()?.changeLevel(lvl);
        Engine.Audio.Paused = false;
        Engine.Clock.TimeScale = 1f;
    }

    // Time scale and the audio pause outlive scenes; a pause left over from an earlier scene ends here.
    protected override void OnFirstFrame()
    {
        if (Engine.Clock.TimeScale != 1f)
        {
            Engine.Clock.TimeScale = 1f;
            Engine.Audio.Paused = false;
        }
    }

    private IEnumerator WaitBeforePause()
    {
        yield return Wait.Seconds(0.1f);
        Engine.Clock.TimeScale = 0f;
        Engine.Audio.Paused = true;
        pauseMenu?.SetActive(true);
    }
}
