/*
 * Runs routines on a headless game and checks when they resume, what ends them and whether their
 * bodies can be used again. Each test builds its own TestGame, puts the empty Host component on an
 * object, starts an iterator or a reusable body through it and then advances frames with Step or
 * RunSeconds. The iterators near the end report through callbacks or a shared list, so the
 * assertions compare what a routine did and in which frame it did it.
 */
using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public class RoutineTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_scaled_wait_counts_game_time(float timeScale, bool expectResumed)
    {
        using var game = new TestGame();
        var host = game.Engine.CreateObject("host").Add<Host>();
        // At scale 1 the 1.5 seconds run below pass the 1 second wait. At scale 0 game time stands
        // still, so the wait never elapses however many frames run.
        game.Engine.Clock.TimeScale = timeScale;
        bool resumed = false;
        host.StartRoutine(WaitThen(Wait.Seconds(1f), () => resumed = true));

        game.RunSeconds(1.5f);

        Assert.Equal(expectResumed, resumed);
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_past_its_time_not_before()
    {
        using var game = new TestGame();
        var host = game.Engine.CreateObject("host").Add<Host>();
        // The start value lies outside the asserted range, so a routine that never resumed fails
        // too.
        float resumedAt = -1f;
        host.StartRoutine(WaitThen(Wait.Seconds(0.5f), () => resumedAt = game.Engine.Clock.Time));

        game.RunSeconds(1f);

        // The upper bound is one 60 Hz frame past the wait plus a little float rounding: 0.5 +
        // 0.0167 + 0.0001.
        Assert.InRange(resumedAt, 0.5f, 0.5f + (1f / 60f) + 1e-4f);
    }

    [Fact]
    public void Next_frame_end_of_frame_and_nested_routines_resume_in_order()
    {
        using var game = new TestGame();
        var host = game.Engine.CreateObject("host").Add<Host>();
        var steps = new List<string>();
        host.StartRoutine(Sequence(game, steps));
        // StartRoutine runs the body up to its first yield at once, so the first step is noted
        // before any frame has run.
        Assert.Equal(new[] { "start@0" }, steps);

        game.Step(3);

        // Frame 1 resumes the null yield and then, at its end, the end-of-frame wait. Inner starts
        // there and yields, so it notes frame 2, and the outer routine goes on in that same frame.
        // A real-time wait of zero still costs a frame, which gives 3.
        Assert.Equal(new[] { "start@0", "next@1", "end@1", "inner@2", "after-inner@2", "real@3" }, steps.Take(6));
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_but_disabling_the_component_does_not()
    {
        using var game = new TestGame();
        var obj = game.Engine.CreateObject("host");
        var host = obj.Add<Host>();
        int ticks = 0;
        Routine routine = host.StartRoutine(Forever(() => ticks++));

        // Disabling only the component leaves the routine running, so two frames give two ticks.
        host.Enabled = false;
        game.Step(2);
        Assert.Equal(2, ticks);

        obj.SetActive(false);
        game.Step(2);
        // Activating the object again does not revive the routine: the count stays at 2 after two
        // more frames.
        obj.SetActive(true);
        game.Step(2);
        Assert.Equal(2, ticks);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Stop_routine_and_stop_all_end_only_what_they_name()
    {
        using var game = new TestGame();
        var a = game.Engine.CreateObject("a").Add<Host>();
        var b = game.Engine.CreateObject("b").Add<Host>();
        int ta = 0, tb = 0, tc = 0;
        Routine first = a.StartRoutine(Forever(() => ta++));
        a.StartRoutine(Forever(() => tc++));
        b.StartRoutine(Forever(() => tb++));

        // Stopped before any frame has run, so its counter stays 0. The second routine on the same
        // component gets one frame before the stop-all, and the one on the other object gets both.
        a.StopRoutine(first);
        game.Step();
        a.StopAllRoutines();
        game.Step();

        Assert.Equal((0, 1, 2), (ta, tc, tb));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var game = new TestGame();
        var obj = game.Engine.CreateObject("host");
        var host = obj.Add<Host>();
        obj.SetActive(false);

        // The caller gets a Routine that is already finished, not null, and a warning goes to the
        // log.
        Routine r = host.StartRoutine(Forever(() => { }));

        Assert.True(r.IsFinished);
        Assert.True(game.Log.Contains(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void Reusable_bodies_run_again_and_again_without_allocating_and_a_stopped_one_is_free_again()
    {
        using var game = new TestGame();
        SceneObject obj = game.Engine.CreateObject("host");
        var host = obj.Add<Host>();
        int ends = 0;
        var bodies = new ReusableRoutines<Frames>(() => new Frames(3, () => ends++));

        // Runs overlap by a frame, so two bodies take turns.
        void Window()
        {
            for (int i = 0; i < 20; i++)
            {
                host.RunRoutine(bodies.Next());
                game.Step(2);
            }

            // The last body needs three frames and has had only two when the loop ends, so without
            // these extra frames the count would be 19.
            game.Step(2);
        }

        Window();
        // The first window is a warm-up that creates the bodies. The count has to be checked
        // before the measurement, which runs the window again and raises it.
        Assert.Equal(20, ends);
        Assert.Equal(0, Allocations.LeastOf(Window));

        var held = (Frames)bodies.Next();
        host.RunRoutine(held);
        // Deactivating ends the run early, before the body's last step, and must still release the
        // body so that Next can hand the same one out again.
        obj.SetActive(false);
        Assert.False(held.InUse);
        obj.SetActive(true);
        Assert.Same(held, bodies.Next());
    }

    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Yields before the first tick, so starting it ticks nothing and each later frame ticks once.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private static IEnumerator Sequence(TestGame game, List<string> steps)
    {
        // Reads the counter at each call, so a label names the frame in which its step really ran.
        int F() => game.Engine.Clock.FrameCount;
        steps.Add($"start@{F()}");
        yield return null;
        steps.Add($"next@{F()}");
        yield return Wait.EndOfFrame;
        steps.Add($"end@{F()}");
        // A yielded enumerator runs as a nested routine, and this one resumes once it has ended.
        yield return Inner(game, steps);
        steps.Add($"after-inner@{F()}");
        yield return Wait.RealSeconds(0f);
        steps.Add($"real@{F()}");
    }

    private static IEnumerator Inner(TestGame game, List<string> steps)
    {
        yield return null;
        steps.Add($"inner@{game.Engine.Clock.FrameCount}");
    }

    /// <summary>
    /// Has no behaviour of its own and only gives the routines an owner.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>Waits a number of frames, then reports its end.</summary>
    private sealed class Frames : ReusableRoutine
    {
        private readonly int _frames;
        private readonly Action _ended;

        public Frames(int frames, Action ended)
        {
            _frames = frames;
            _ended = ended;
        }

        /// <summary>
        /// Counts by the step number it is given and keeps no counter of its own, so one instance
        /// can run again without a reset. With 3 frames, steps 0, 1 and 2 return true with a null
        /// wait, which means one frame each, and step 3 reports the end and returns false.
        /// </summary>
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step < _frames)
            {
                return true;
            }

            _ended();
            return false;
        }
    }
}
