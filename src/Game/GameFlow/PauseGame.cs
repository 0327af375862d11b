using System.Collections;
using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>The city's pause menu: freezes game time and sound, resumes, or leaves through the <see cref="lvlLoad"/> beside it.</summary>
public sealed class PauseGame : Component
{
    public SceneObject? pauseMenu;

    private bool _paused;

    public void btn_OnPause(bool flag)
    {
        if (flag)
        {
            StartRoutine(WaitBeforePause());
            return;
        }

        Resume();
        pauseMenu?.SetActive(false);
    }

    public void btn_OnLoadLVL(int lvl)
    {
        Get<lvlLoad>()?.changeLevel(lvl);
        Resume();
    }

    // Time scale and the audio pause outlive scenes; a pause left over from an earlier scene ends here.
    protected override void OnFirstFrame()
    {
        if (Engine.Clock.TimeScale != 1f)
        {
            Resume();
        }
    }

    // However the city ends (a lost connection leaves it with the menu open), the next scene runs.
    protected override void OnDestroy()
    {
        if (_paused)
        {
            Resume();
        }
    }

    private IEnumerator WaitBeforePause()
    {
        yield return Wait.Seconds(0.1f);
        Engine.Clock.TimeScale = 0f;
        Engine.Audio.Paused = true;
        _paused = true;
        pauseMenu?.SetActive(true);
    }

    private void Resume()
    {
        Engine.Clock.TimeScale = 1f;
        Engine.Audio.Paused = false;
        _paused = false;
    }
}
