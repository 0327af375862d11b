/*
 * Checks that pausing, resuming, leaving and loading keep the clock's time scale, the audio pause
 * flag and the menu objects in agreement. Each test builds a Rig, whose constructor registers two
 * scenes, loads scene 1 and steps once, then calls the button methods directly and reads the
 * engine's state. Some effects are due at the call itself and others only after steps, so the
 * place of each assertion between calls and steps is part of the test.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Support;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Game.GameFlow;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so these never overlap with other
/// tests that share this collection name.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class PauseAndLoadTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // The builder runs at each load of scene 1 and reassigns Loader and Pause, so after a
            // second load they refer to the new city's components.
            Game.Engine.Scenes.Register(1, "city", (e, _) =>
            {
                SceneObject pause = e.CreateObject("Pause");
                Loader = pause.Add<lvlLoad>();
                Loader.loadScreen = e.CreateObject("LoadScreen");
                Loader.loadScreen.SetActive(false);
                Pause = pause.Add<PauseGame>();
                Pause.pauseMenu = e.CreateObject("PauseMenu");
                Pause.pauseMenu.SetActive(false);
            });
            Game.Engine.Scenes.Register(0, "menu", (e, _) => e.CreateObject("Menu"));
            Game.Engine.Scenes.LoadNow(1);
            Game.Step();
        }

        /// <summary>
        /// Property initialisers run before the constructor body, which is why the constructor can
        /// already use Game.
        /// </summary>
        public TestGame Game { get; } = new();

        public lvlLoad Loader { get; private set; } = null!;

        public PauseGame Pause { get; private set; } = null!;

        public GameEngine Engine => Game.Engine;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Pause_waits_a_tenth_of_a_second_and_a_quick_resume_does_not_cancel_it()
    {
        using var rig = new Rig();
        rig.Pause.btn_OnPause(true);
        // Two steps are shorter than the delay, so the pause is still pending and time runs.
        rig.Game.Step(2);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);

        // This resume arrives before the pause has taken effect and is lost: 0.2 seconds later the
        // game is paused all the same.
        rig.Pause.btn_OnPause(false);
        rig.Game.RunSeconds(0.2f);

        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(rig.Engine.Audio.Paused);
        Assert.True(rig.Pause.pauseMenu!.ActiveSelf);

        // With the pause in effect, the same call undoes all three changes at once; no step lies
        // between it and the assertions.
        rig.Pause.btn_OnPause(false);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.Paused);
        Assert.False(rig.Pause.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void Leaving_from_the_pause_menu_runs_time_again_and_loads_behind_the_screen()
    {
        using var rig = new Rig();
        rig.Pause.btn_OnPause(true);
        rig.Game.RunSeconds(0.2f);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        // The screen, clock and audio are checked before any step, so they must change inside this
        // call. The scene change is looked for only after two steps.
        rig.Pause.btn_OnLoadLVL(0);
        Assert.True(rig.Loader.loadScreen!.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.Paused);

        rig.Game.Step(2);
        Assert.Equal(0, rig.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(rig.Engine.FindByName("Menu"));
    }

    [Fact]
    public void A_city_entered_with_time_stopped_starts_it_again()
    {
        using var rig = new Rig();
        // The stopped state is set by hand, without PauseGame, so the reload and one step alone
        // must bring time and sound back.
        rig.Engine.Clock.TimeScale = 0f;
        rig.Engine.Audio.Paused = true;
        rig.Engine.Scenes.LoadNow(1);
        rig.Game.Step();
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.Paused);
    }

    [Fact]
    public void An_unknown_scene_leaves_the_loading_screen_up()
    {
        using var rig = new Rig();
        // Scene 42 is not registered, so the load fails: the city stays active and the logged
        // error carries the number.
        rig.Loader.changeLevel(42);
        rig.Game.Step(3);
        Assert.True(rig.Loader.loadScreen!.ActiveSelf);
        Assert.Equal(1, rig.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(rig.Game.Log.Contains(LogLevel.Error, "42"));
    }
}
