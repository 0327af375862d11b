/*
 * Drives an Animator on scene objects in a headless TestGame and checks what its states do to
 * transforms, UI graphics and the log. The tests register states built from tweens, start them
 * with Play, a trigger or a default state, advance the game with RunSeconds or Step, and then read
 * the object back. Time moves only through those calls, so an assertion placed directly after Play
 * or SetTrigger sees the effect of that call alone. Positions are compared through AssertNear
 * where a frame boundary or rounding can shift them.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes.
    /// Mid-animation checks pass a wider one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Named_states_move_and_turn_the_object_from_where_it_is_to_their_end_values()
    {
        using var game = new TestGame();
        SceneObject camera = game.Engine.CreateObject("menuCamera");
        camera.Transform.LocalPosition = new Vector3(0f, 2f, -5f);
        Animator animator = camera.Add<Animator>();
        animator.AddState("to_Garage",
            Tween.Position(new Vector3(10f, 2f, -5f), 1f),
            Tween.Rotation(new Vector3(0f, 90f, 0f), 1f));
        animator.AddState("to_Main",
            Tween.Position(new Vector3(0f, 2f, -5f), 0.5f, easing: Easing.EaseInOut),
            Tween.Rotation(Vector3.Zero, 0.5f));

        animator.Play("to_Garage");
        Assert.Equal("to_Garage", animator.CurrentState);
        // Half of a one-second move from x = 0 to x = 10 gives x = 5. One frame of 1/60 s is worth
        // about 0.17 in x, which the 0.2 tolerance absorbs.
        game.RunSeconds(0.5f);
        AssertNear(new Vector3(5f, 2f, -5f), camera.Transform.LocalPosition, 0.2f);
        Assert.True(animator.IsPlaying);
        // Brings the total to 1.1 s, past the one-second tweens, so the state has ended and the
        // end values must hold.
        game.RunSeconds(0.6f);
        Assert.False(animator.IsPlaying);
        AssertNear(new Vector3(10f, 2f, -5f), camera.Transform.LocalPosition);
        Assert.Equal(90f, camera.Transform.LocalEulerAngles.Y, 2);

        // Leaving half-way starts the next state from wherever the camera is.
        animator.Play("to_Main");
        // Halfway through the 0.5 s return, the camera is near x = 5. No frame runs between the
        // next Play and the range check, so a Play that snapped to either end (0 or 10) would fall
        // outside 3 to 7.
        game.RunSeconds(0.25f);
        animator.Play("to_Garage");
        Assert.InRange(camera.Transform.LocalPosition.X, 3f, 7f);
        game.RunSeconds(1.1f);
        AssertNear(new Vector3(10f, 2f, -5f), camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_plays_a_pulse_that_settles_back_and_can_restart()
    {
        using var game = new TestGame();
        SceneObject icon = game.Engine.CreateObject("moneyIcon");
        Animator animator = icon.Add<Animator>();
        // The shrinking tween is delayed by 0.1 s so that it begins as the growing one ends. The
        // whole state lasts 0.2 s, and the two runs below add up to 0.25 s.
        animator.AddState("pulse",
            Tween.Scale(new Vector3(1.5f), 0.1f),
            Tween.Scale(Vector3.One, 0.1f, delay: 0.1f));
        animator.AddTrigger("play", "pulse");

        animator.SetTrigger("play");
        game.RunSeconds(0.1f);
        AssertNear(new Vector3(1.5f), icon.Transform.LocalScale, 0.1f);
        game.RunSeconds(0.15f);
        AssertNear(Vector3.One, icon.Transform.LocalScale);
        Assert.False(animator.IsPlaying);

        // No frame runs before the checks, so the trigger must start the state at once and put its
        // time back to zero.
        animator.SetTrigger("play");
        Assert.True(animator.IsPlaying);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Unknown_states_and_triggers_change_nothing_and_are_logged_once()
    {
        using var game = new TestGame();
        Animator animator = game.Engine.CreateObject("a").Add<Animator>();
        animator.AddState("idle");
        animator.Play("idle");

        // Three bad calls should give two warnings: the repeated trigger name is reported once and
        // the state name once. The current state stays "idle" throughout.
        animator.SetTrigger("nope");
        animator.SetTrigger("nope");
        animator.Play("missing");

        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(2, game.Log.Lines.FindAll(l => l.Level == LogLevel.Warning).Count);
    }

    [Fact]
    public void Colour_and_alpha_tweens_reach_a_child_graphic_by_path()
    {
        using var game = new TestGame();
        Canvas canvas = UiFactory.CreateCanvas(game.Engine, "hud");
        Image banner = UiFactory.CreateImage(canvas.Transform, "banner", Color.White, Vector2.Zero, new Vector2(100f, 30f));
        Text label = UiFactory.CreateText(banner.Transform, "label", "+100", 20f, Vector2.Zero, new Vector2(100f, 30f));
        Animator animator = canvas.SceneObject.Add<Animator>();
        // Paths are relative to the animator's own object, with a slash for each level down. The
        // label's fade ends at 0.4 s, inside the 0.5 s run, and the unresolved path must only log
        // a warning, not stop the other tweens.
        animator.AddState("show",
            Tween.Color(Color.Red, 0.2f, path: "banner"),
            Tween.Alpha(0f, 0.2f, delay: 0.2f, path: "banner/label"),
            Tween.Alpha(0f, 0.2f, path: "banner/missing"));

        animator.Play("show");
        game.RunSeconds(0.5f);

        Assert.Equal(Color.Red, banner.Color);
        Assert.Equal(0f, label.Color.A);
        // An alpha tween must leave the colour channels alone, so red is still 1 after the fade.
        Assert.Equal(1f, label.Color.R);
        Assert.True(game.Log.Contains(LogLevel.Warning, "banner/missing"));
    }

    [Fact]
    public void Game_time_holds_an_animation_and_real_time_does_not()
    {
        using var game = new TestGame();
        SceneObject held = game.Engine.CreateObject("held");
        SceneObject free = game.Engine.CreateObject("free");
        foreach (SceneObject obj in new[] { held, free })
        {
            Animator a = obj.Add<Animator>();
            a.UseRealTime = obj == free;
            a.AddState("go", Tween.Position(Vector3.UnitX, 0.5f));
            a.Play("go");
        }

        // Stops game time only. RunSeconds still passes one real second, enough for the 0.5 s
        // tween on the animator that uses real time, while the other stays at its start.
        game.Engine.Clock.TimeScale = 0f;
        game.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, held.Transform.LocalPosition);
        Assert.Equal(Vector3.UnitX, free.Transform.LocalPosition);
    }

    [Fact]
    public void States_move_on_to_their_next_state_or_loop()
    {
        using var game = new TestGame();
        Animator animator = game.Engine.CreateObject("a").Add<Animator>();
        animator.AddState(new AnimatorState("intro", Tween.Position(Axis.Up, 0.2f)) { Next = "spin" });
        animator.AddState(new AnimatorState("spin", Tween.Rotation(new Vector3(0f, 0f, 90f), 0.5f, eulerFrom: Vector3.Zero)) { Loop = true });
        animator.AddState(new AnimatorState("ping") { Next = "pong" });
        animator.AddState(new AnimatorState("pong") { Next = "ping" });
        animator.DefaultState = "intro";
        // The component was already enabled when DefaultState was set. Switching the object off
        // and on enables it again, which starts "intro" without a Play call.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);

        game.RunSeconds(0.3f);
        Assert.Equal("spin", animator.CurrentState);
        // "spin" lasts 0.5 s, so another second takes it past its end more than once. Only Loop
        // keeps it playing.
        game.RunSeconds(1f);
        Assert.Equal("spin", animator.CurrentState);
        Assert.True(animator.IsPlaying);

        // Two empty states naming each other swap once a frame instead of hanging.
        animator.Play("ping");
        game.Step();
        Assert.Equal("pong", animator.CurrentState);
        game.Step();
        Assert.Equal("ping", animator.CurrentState);
    }
}
