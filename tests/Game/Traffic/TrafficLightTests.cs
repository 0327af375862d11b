/*
 * Checks the cycle of a junction's lights: which lamp is lit, and whether the light lets cars
 * through, at chosen times. Junction builds a controller and its hub of numbered lights, TestGame
 * steps them, and Show turns the lamps into a string to compare. With n lights in the hub the
 * phase counts from 0 to n + 1 and wraps, and a light turns green on the phase equal to its
 * number. Timed tests step once before they read the start time, so that phase 0 has begun. The
 * green flag is checked apart from the lamps, because the two can differ.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class TrafficLightTests
{
    private const char Green = 'G';
    private const char Yellow = 'Y';
    private const char Red = 'R';

    [Fact]
    public void A_hub_of_two_with_timer_10_runs_green_10_yellow_1_red_29_with_two_all_red_phases()
    {
        using var game = new TestGame();
        var (controller, lights) = Junction(game.Engine, timer: 10f, 0, 1);
        game.Step();
        float start = game.Engine.Clock.Time;

        // Sample each light half a second into every interesting stretch of two cycles.
        var expected = new (float At, string States)[]
        {
            (0.5f, "GR"), (9.5f, "GR"), (10.5f, "YG"), (11.5f, "RG"), (19.5f, "RG"),
            (20.5f, "RY"), (21.5f, "RR"), (39.5f, "RR"), (40.5f, "GR"), (50.5f, "YG"), (60.5f, "RY"), (79.5f, "RR"),
        };
        // Phases start at 0, 10, 20 and 30 s and the cycle wraps at 40 s. A light is yellow for
        // the first second of the phase after its own, and phases 2 and 3 have no light of their
        // own.
        foreach ((float at, string states) in expected)
        {
            // Running to a time counted from start, not by a fixed step, keeps frame rounding from
            // adding up over the samples.
            game.RunSeconds(start + at - game.Engine.Clock.Time);
            Assert.Equal(states, Show(lights));
        }

        // The last sample is 39.5 s into the second cycle, which is phase 3, the last one for a
        // hub of two.
        Assert.Equal(3, controller.curTrafficLight);
    }

    [Fact]
    public void Phases_and_yellow_seconds_allocate_nothing_once_the_junction_has_cycled()
    {
        using var game = new TestGame();
        var (controller, _) = Junction(game.Engine, timer: 2f, 0, 1);
        // A cycle is four phases of 2 s, so 10 s takes the junction through all of them before
        // allocations are counted.
        game.RunSeconds(10f);
        int phases = 0;
        int last = controller.curTrafficLight;

        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 8 * 60; i++)
            {
                game.Step();
                phases += controller.curTrafficLight != last ? 1 : 0;
                last = controller.curTrafficLight;
            }
        }));
        // One run of the action lasts 8 s and sees four phase changes. The count is not reset
        // between runs, so 11 to 13 stands for three runs.
        Assert.InRange(phases, 11, 13);
    }

    [Fact]
    public void The_phase_counter_wraps_after_n_plus_one()
    {
        using var game = new TestGame();
        // With a timer of 0 the phase moves on at every step, so eleven steps show two full cycles
        // of five and the wrap into a third.
        var (controller, _) = Junction(game.Engine, timer: 0f, 0, 1, 2);
        var seen = new List<int>();
        for (int i = 0; i < 11; i++)
        {
            game.Step();
            seen.Add(controller.curTrafficLight);
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4, 0 }, seen);
    }

    [Fact]
    public void Lights_sharing_a_number_turn_green_yellow_and_red_together()
    {
        using var game = new TestGame();
        var (_, lights) = Junction(game.Engine, timer: 5f, 0, 1, 0, 1);
        game.Step();
        float start = game.Engine.Clock.Time;
        // Numbers 0 and 1 are the only ones used, so once the second yellow ends at 11 s the
        // remaining phases are red for all four lights.
        foreach ((float at, string states) in new[] { (1f, "GRGR"), (5.5f, "YGYG"), (7f, "RGRG"), (10.5f, "RYRY"), (12f, "RRRR") })
        {
            game.RunSeconds(start + at - game.Engine.Clock.Time);
            Assert.Equal(states, Show(lights));
        }
    }

    [Fact]
    public void A_timer_below_a_second_can_leave_a_light_letting_cars_through_under_its_red_lamp()
    {
        // One light, phases 0, 1, 2 of 0.4 s: its yellow runs from 0.4 s to 1.4 s, and its own phase is back at 1.2 s.
        using var game = new TestGame();
        var (_, lights) = Junction(game.Engine, timer: 0.4f, 0);
        TrafficLight light = lights[0];
        game.Step();
        float start = game.Engine.Clock.Time;

        game.RunSeconds(start + 0.6f - game.Engine.Clock.Time);
        Assert.Equal("Y", Show(lights));
        Assert.False(light.green);

        game.RunSeconds(start + 1.3f - game.Engine.Clock.Time);
        Assert.Equal("G", Show(lights));
        Assert.True(light.green);

        // The yellow second begun at 0.4 s ends at 1.4 s and lights the red lamp, although the
        // light's own phase began at 1.2 s; the flag keeps what that phase set.
        game.RunSeconds(start + 1.5f - game.Engine.Clock.Time);
        Assert.Equal("R", Show(lights));
        Assert.True(light.green);

        // Later phases find the green lamp off and leave the light as it is, until its own phase.
        game.RunSeconds(start + 2.3f - game.Engine.Clock.Time);
        Assert.Equal("R", Show(lights));
        Assert.True(light.green);
        // A cycle takes 3 x 0.4 = 1.2 s, so the light's own phase returns at 2.4 s and brings lamp
        // and flag together again.
        game.RunSeconds(start + 2.5f - game.Engine.Clock.Time);
        Assert.Equal("G", Show(lights));
    }

    /// <summary>
    /// With 0.2 s phases the cycle is 0.6 s, so a yellow begun at 0.2 s ends at 1.2 s, just as
    /// phase 0 comes round again. Red has to be applied before green in that frame, or the light
    /// would show red during its own phase.
    /// </summary>
    [Theory]
    [InlineData(0.5f)] // phases 0, 1, 2: the yellow begun with phase 1 ends as phase 0 comes back
    [InlineData(0.2f)] // every yellow second spans five phases and ends as the light's own begins
    public void A_yellow_second_ending_as_the_lights_own_phase_begins_turns_red_first_and_then_green(float timer)
    {
        using var game = new TestGame();
        var (controller, lights) = Junction(game.Engine, timer, 0);
        int ownPhaseFrames = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            game.Step();
            if (controller.curTrafficLight == 0)
            {
                ownPhaseFrames++;
                Assert.Equal("G", Show(lights));
                Assert.True(lights[0].green);
            }
        }

        // Proves the checks in the loop really ran: one phase in three is the light's own, about
        // 600 of the 1800 frames.
        Assert.True(ownPhaseFrames > 60);
    }

    [Fact]
    public void A_light_whose_number_never_comes_goes_red_and_stays_red()
    {
        using var game = new TestGame();
        // A hub of two runs phases 0 to 3, so neither -1 nor 7 ever comes up.
        var (_, lights) = Junction(game.Engine, timer: 1f, -1, 7);
        // Lit by hand so that phase 0 finds a green lamp to end; the first light then goes through
        // yellow while the second stays red.
        lights[0].SetCurLight(TrafficLight.GreenLamp);
        lights[0].green = true;
        game.Step();
        Assert.Equal("YR", Show(lights));
        game.RunSeconds(12f);
        Assert.Equal("RR", Show(lights));
        Assert.False(lights[0].green);
    }

    [Fact]
    public void A_light_authored_green_with_its_green_lamp_off_ignores_other_phases()
    {
        using var game = new TestGame();
        var (_, lights) = Junction(game.Engine, timer: 2f, 1);
        lights[0].green = true;
        game.Step();
        Assert.Equal("R", Show(lights));
        Assert.True(lights[0].green);
        // Phase 1, the light's own, begins at 2 s and lights the green lamp, so phase 2 at 4 s can
        // then turn it yellow and clear the flag.
        game.RunSeconds(2.5f);
        Assert.Equal("G", Show(lights));
        game.RunSeconds(2f);
        Assert.Equal("Y", Show(lights));
        Assert.False(lights[0].green);
    }

    [Fact]
    public void Lamps_beyond_red_are_always_switched_off()
    {
        using var game = new TestGame();
        TrafficLight light = game.Engine.CreateObject("light").Add<TrafficLight>();
        light.lights = [Lamp(game.Engine, true), Lamp(game.Engine, true), Lamp(game.Engine, true), Lamp(game.Engine, true)];
        light.SetRedLight();
        Assert.Equal(new[] { false, false, true, false }, light.lights.Select(l => l.ActiveSelf));
    }

    /// <summary>A junction whose lights carry the given numbers, each with three lamps starting red.</summary>
    private static (TrafficLightsController Controller, TrafficLight[] Lights) Junction(GameEngine engine, float timer, params int[] ids)
    {
        var controller = engine.CreateObject("junction").Add<TrafficLightsController>();
        controller.timer = timer;
        var lights = new TrafficLight[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var light = engine.CreateObject("light " + i, controller.Transform).Add<TrafficLight>();
            light.myID = ids[i];
            // The order is green, yellow, red, which Show relies on when it reads lamps by index.
            light.lights = [Lamp(engine, false), Lamp(engine, false), Lamp(engine, true)];
            lights[i] = light;
        }

        controller.hub = lights;
        return (controller, lights);
    }

    private static SceneObject Lamp(GameEngine engine, bool on)
    {
        SceneObject lamp = engine.CreateObject("lamp");
        lamp.SetActive(on);
        return lamp;
    }

    /// <summary>One letter per light for its lit lamp; '?' unless exactly one lamp is on.</summary>
    private static string Show(TrafficLight[] lights)
    {
        var text = new char[lights.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            SceneObject[] lamps = lights[i].lights;
            int on = lamps.Count(l => l.ActiveSelf);
            // With exactly one lamp lit, neither the first nor the second being on leaves red, so
            // the third is not looked at.
            text[i] = on != 1 ? '?' : lamps[0].ActiveSelf ? Green : lamps[1].ActiveSelf ? Yellow : Red;
        }

        return new string(text);
    }
}
