/*
 * Checks dayNightSystem in a tiny scene: how the turn angle becomes sun pitch, ambient colour and
 * light intensity, and how that angle grows with game time. Cycle builds the sun and the component
 * with known starting values. Each test then sets an angle, a speed or a time scale and steps the
 * game, because the results are written during frame updates.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class DayNightSystemTests
{
    private static readonly Color Day = new(0.8f, 0.8f, 0.9f);
    private static readonly Color Night = new(0.1f, 0.1f, 0.2f);
    /// <summary>
    /// Neither Day, Night nor any blend of the two, so finding it afterwards proves that the
    /// ambient colour was not written.
    /// </summary>
    private static readonly Color Untouched = new(0.5f, 0f, 0.5f);

    [Theory]
    [InlineData(45f, 45f, 0f)]
    [InlineData(135f, 45f, 0f)]
    [InlineData(200f, 340f, 0.51f)]
    [InlineData(270f, 270f, 1f)]
    [InlineData(405f, 45f, 0f)]
    public void The_sun_angle_gives_the_pitch_read_back_and_the_look_between_day_and_night(float turn, float pitch, float darkness)
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);
        game.Step();
        // The sun is stopped as the angle is set, so the next frame shows exactly this angle with
        // no further turn added.
        cycle.m_turnAngle = turn;
        cycle.sunSpeed = 0f;

        game.Step();

        // The pitch read back folds past 90 degrees: 135 reads as 180 - 135 = 45, and 200 as -20,
        // which is 340.
        Assert.Equal(pitch, cycle.dd, 2);
        Assert.Equal(Color.Lerp(Day, Night, darkness), game.Engine.Rendering.AmbientColor, ColorWithin(0.01f));
        Assert.Equal((dayNightSystem.DayIntensity * (1f - darkness)) + (dayNightSystem.NightIntensity * darkness), cycle.sun!.Intensity, 0.02f);

        // The light points down by day and up by night.
        Assert.Equal(darkness == 0f, cycle.sun.Transform.Forward.Y < 0f);
    }

    [Fact]
    public void Dusk_takes_over_twenty_seconds_with_no_sudden_change_of_light()
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);
        cycle.m_turnAngle = 170f;
        var ambient = new List<float>();
        while (cycle.m_turnAngle < 240f)
        {
            game.Step();
            // Adds ambient blue and sun intensity into one number per frame, so the checks below
            // cover both.
            ambient.Add(game.Engine.Rendering.AmbientColor.B + cycle.sun!.Intensity);
        }

        // Dusk runs from the first frame darker than the start to the first that has reached the
        // final level. If the light never changed, first would be -1 and last 0, and the length
        // check would fail.
        int first = ambient.FindIndex(a => a < ambient[0] - 1e-4f);
        int last = ambient.FindIndex(a => a <= ambient[^1] + 1e-4f);
        double seconds = (last - first) * game.Engine.Clock.DeltaTime;
        // Each change is measured relative to the frame before it, so a step counts for more when
        // the light is already dim.
        double biggestStep = ambient.Zip(ambient.Skip(1), (a, b) => Math.Abs(b - a) / a).Max();
        Assert.True(seconds >= 20, $"dusk lasts {seconds:0.0} s");
        Assert.True(biggestStep < 0.005, $"the light changes by {biggestStep:P2} in one frame");
    }

    [Fact]
    public void The_first_frame_after_load_is_already_day()
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);

        game.Step();

        // The default speed is 2 degrees per second, and one frame has passed.
        Assert.Equal(game.Engine.Clock.DeltaTime * 2f, cycle.m_turnAngle, 4);
        Assert.Equal(Day, game.Engine.Rendering.AmbientColor);
    }

    [Fact]
    public void A_sun_that_does_not_turn_stays_at_sunrise_and_sets_nothing()
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);
        cycle.sunSpeed = 0f;

        game.Step(30);

        // With angle and speed both zero, the ambient colour and the intensity keep the values
        // given by Cycle.
        Assert.Equal(0f, cycle.dd);
        Assert.Equal(Untouched, game.Engine.Rendering.AmbientColor);
        Assert.Equal(0.7f, cycle.sun!.Intensity);
    }

    [Fact]
    public void A_backwards_sun_goes_from_sunrise_into_night()
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);
        cycle.sunSpeed = -2f;

        // 25 seconds at -2 degrees per second make -50 degrees, which reads back as a pitch of
        // 310.
        game.RunSeconds(25f);

        Assert.True(cycle.dd > 270f);
        Assert.Equal(Night, game.Engine.Rendering.AmbientColor);
    }

    [Fact]
    public void Stopped_game_time_freezes_the_sun_and_a_full_day_lasts_three_minutes()
    {
        using var game = new TestGame();
        dayNightSystem cycle = Cycle(game);
        game.RunSeconds(30f);
        float turned = cycle.m_turnAngle;
        var rotation = cycle.sun!.Transform.Rotation;

        game.Engine.Clock.TimeScale = 0f;
        // Frames still run at time scale zero, but no game time passes in them.
        game.Step(120);

        Assert.Equal(turned, cycle.m_turnAngle);
        Assert.Equal(rotation, cycle.sun.Transform.Rotation);

        game.Engine.Clock.TimeScale = 1f;
        // 30 + 90 seconds at 2 degrees per second make 240 degrees, which is night. The 70 seconds
        // after that lead to 380, a sun 20 degrees up on the second morning.
        game.RunSeconds(90f);
        Assert.Equal(Night, game.Engine.Rendering.AmbientColor);
        game.RunSeconds(70f);

        // Past 360 degrees the turn keeps growing: a new morning.
        Assert.True(cycle.m_turnAngle > 360f);
        Assert.Equal(Day, game.Engine.Rendering.AmbientColor);
    }

    /// <summary>
    /// Alpha is ignored. The hash is constant because colours that count as equal within the
    /// tolerance must not hash differently.
    /// </summary>
    private static IEqualityComparer<Color> ColorWithin(float tolerance) => EqualityComparer<Color>.Create(
        (a, b) => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance,
        c => 0);

    private static dayNightSystem Cycle(TestGame game)
    {
        SceneObject sunObject = game.Engine.CreateObject("Sun");
        Light sun = sunObject.Add<Light>();
        sun.Intensity = 0.7f;
        game.Engine.Rendering.Sun = sun;
        game.Engine.Rendering.AmbientColor = Untouched;
        dayNightSystem cycle = game.Engine.CreateObject("DayNight").Add<dayNightSystem>();
        cycle.sun = sun;
        cycle.dayAmbient = Day;
        cycle.nightAmbient = Night;
        return cycle;
    }
}
