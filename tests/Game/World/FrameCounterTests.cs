/*
 * Checks the frame time readout: its averaging, its text, its frame rate lock and its allocations.
 * Counter builds a canvas with a label holding a marker text and attaches the component to it.
 * Drawing is off until SetDrawFPS is called, so tests of the text switch it on before stepping.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class FrameCounterTests
{
    [Fact]
    public void The_readout_shows_the_smoothed_real_frame_time_even_with_game_time_stopped()
    {
        using var game = new TestGame();
        FPSCounter counter = Counter(game, out Text label);
        counter.SetDrawFPS(true);
        game.Engine.Clock.TimeScale = 0f;

        // The average starts away from the true value, so it needs many frames to settle at 1/60
        // second, shown as 16.7 ms.
        game.Step(200);

        Assert.Equal(1f / 60f, counter.deltaTime, 4);
        Assert.Equal("16.7 ms (60 fps)", label.Value);
    }

    [Fact]
    public void Switched_off_it_leaves_the_label_alone_but_keeps_averaging()
    {
        using var game = new TestGame();
        FPSCounter counter = Counter(game, out Text label);

        game.Step(10);

        // The marker text from Counter is still there, so nothing was drawn, while the average has
        // moved above zero.
        Assert.Equal("keep", label.Value);
        Assert.True(counter.deltaTime > 0f);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 30)]
    public void Locking_sets_the_target_frame_rate_to_60(bool lockFps, int expected)
    {
        using var game = new TestGame();
        // Starting from 30 shows that the unlocked case leaves the target alone instead of writing
        // a value of its own.
        game.Engine.App.TargetFrameRate = 30;
        FPSCounter counter = Counter(game, out _);
        counter.lockFPS = lockFps;

        game.Step();

        Assert.Equal(expected, game.Engine.App.TargetFrameRate);
    }

    [Fact]
    public void A_steady_readout_does_not_allocate()
    {
        using var game = new TestGame();
        FPSCounter counter = Counter(game, out Text label);
        counter.SetDrawFPS(true);
        // The average must settle first; while the shown numbers still change, a new string has to
        // be built and the count below would not be zero.
        game.Step(300);
        string shown = label.Value;

        // The counter covers this thread's allocations, so keep anything that allocates out of the
        // stretch between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            counter.OnDrawFps();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, label.Value);
    }

    private static FPSCounter Counter(TestGame game, out Text label)
    {
        Canvas canvas = UiFactory.CreateCanvas(game.Engine, "Hud");
        label = UiFactory.CreateText(canvas.Transform, "Fps", "keep", 20f, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 40f));
        FPSCounter counter = canvas.SceneObject.Add<FPSCounter>();
        counter.fpsCounterText = label;
        return counter;
    }
}
