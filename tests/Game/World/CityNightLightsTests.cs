/*
 * Checks how darkness is derived from the height of the sun, and how CityNightLights turns it into
 * window and lamp glow and into the opacity of halos, pools and beams. The constructor builds the
 * small scene both tests share: a sun light registered with the renderer, and a NightState with
 * its two thresholds. Tests then tilt the sun with SetSun and must step the game before reading
 * any result.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class CityNightLightsTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Transform _sun;
    private readonly NightState _night;

    public CityNightLightsTests()
    {
        SceneObject sun = _game.Engine.CreateObject("Sun");
        _sun = sun.Transform;
        // The sun reaches the night code only through Rendering.Sun; nothing here hands it to
        // NightState or CityNightLights directly.
        _game.Engine.Rendering.Sun = sun.Add<Light>();
        _night = _game.Engine.CreateObject("Night").Add<NightState>();
        // Thresholds are sines of the sun's elevation, not degrees. Dusk is sin 10 = 0.174 and
        // night is 0, so a pitch of 8 (sine 0.139) gives (0.174 - 0.139) / 0.174, about 0.2
        // darkness.
        _night.duskElevation = MathF.Sin(10f * MathF.PI / 180f);
        _night.nightElevation = 0f;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(50f, 0f, false)]
    [InlineData(8f, 0.2f, false)]
    [InlineData(2f, 0.8f, true)]
    [InlineData(-20f, 1f, true)]
    [InlineData(200f, 1f, true)]
    public void Darkness_follows_the_sun_down_from_dusk_to_night(float sunPitch, float darkness, bool night)
    {
        // Darkness grows from dusk (10 degrees up) to night (the horizon); the night flag is up past half way.
        SetSun(sunPitch);
        _game.Step();
        // Compared to one decimal, since the expected values are rounded: a pitch of 2 really
        // gives about 0.799.
        Assert.Equal(darkness, _night.Darkness, 1);
        Assert.Equal(night, _night.IsNight);
    }

    [Fact]
    public void Through_dusk_windows_glow_in_their_own_shades_and_the_lamp_groups_come_on_one_after_another_until_day()
    {
        var windows = new[] { new Material(Shader.Lit), new Material(Shader.Lit) };
        var glass = new[] { new Material(Shader.Lit), new Material(Shader.Lit) };
        var lampHalos = new[] { Halo(Color.White), Halo(Color.White) };
        var pools = new[] { new Material(Shader.Unlit) { Color = Color.White.WithAlpha(0f) }, new Material(Shader.Unlit) { Color = Color.White.WithAlpha(0f) } };
        Material halo = Halo(Color.Red);
        Material beam = new(Shader.Unlit) { Color = Color.White.WithAlpha(0f) };
        CityNightLights lights = _game.Engine.CreateObject("City").Add<CityNightLights>();
        lights.windows = windows;
        lights.glows = [Color.White, new Color(1f, 0.5f, 0.2f)];
        lights.lampGlass = glass;
        lights.lampHalos = lampHalos;
        lights.lampPools = pools;
        lights.lampGlow = Color.Yellow;
        lights.halos.Add(halo);
        lights.beams.Add(beam);

        // A quarter of the way into the dusk the first group is coming on, the last one not yet.
        SetSun(7.5f);
        // The sine of 7.5 degrees is 0.131, which makes the darkness about 0.25: enough for the
        // first of the two lamp groups, too little for the second.
        _game.Step(2);
        Assert.InRange(glass[0].EmissionColor.R, 0.2f, 0.99f);
        Assert.Equal(Color.Black, glass[1].EmissionColor);
        Assert.True(pools[0].Color.A > 0f && pools[1].Color.A == 0f);
        Assert.True(lampHalos[0].Color.A > 0f && lampHalos[1].Color.A == 0f);
        Assert.Equal(0f, beam.Color.A);

        SetSun(-20f);
        _game.Step(2);
        Assert.Equal(Color.White, windows[0].EmissionColor);
        // Each window takes the glow at its own index, so the second one is orange rather than
        // white.
        Assert.Equal(new Color(1f, 0.5f, 0.2f), windows[1].EmissionColor);
        Assert.All(glass, g => Assert.Equal(Color.Yellow, g.EmissionColor));
        Assert.All(pools, p => Assert.True(p.IsTransparent && p.Color.A > 0.9f));
        // Halos stop at haloStrength, unlike pools and beams, which go nearly opaque.
        Assert.All(lampHalos.Append(halo), h => Assert.Equal(lights.haloStrength, h.Color.A));
        // Only the alpha is driven; the halo keeps its own red.
        Assert.Equal(Color.Red.R, halo.Color.R);
        Assert.True(beam.IsTransparent && beam.Color.A > 0.9f);

        SetSun(40f);
        _game.Step(2);
        Assert.Equal(Color.Black, windows[1].EmissionColor);
        Assert.All(glass, g => Assert.Equal(Color.Black, g.EmissionColor));
        Assert.All(pools.Concat(lampHalos).Append(halo).Append(beam), m => Assert.Equal(0f, m.Color.A));

        // Leaving the city at night hides the shared halos and beams for scenes without a night.
        SetSun(-20f);
        _game.Step(2);
        // No frame is stepped after this, so the alphas must be cleared by the deactivation itself
        // and not by a later update.
        lights.SceneObject.SetActive(false);
        Assert.All(pools.Concat(lampHalos).Append(halo).Append(beam), m => Assert.Equal(0f, m.Color.A));
    }

    /// <summary>
    /// Starts fully transparent, so any alpha found later was written by the lights.
    /// </summary>
    private static Material Halo(Color color) => new(Shader.Halo) { Color = color.WithAlpha(0f) };

    /// <summary>
    /// A positive pitch points the light down, which means the sun is up. The fixed yaw of 30 has
    /// no effect on the elevation.
    /// </summary>
    private void SetSun(float pitch) => _sun.LocalEulerAngles = new Vector3(pitch, 30f, 0f);
}
