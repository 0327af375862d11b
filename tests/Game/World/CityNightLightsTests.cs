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
        _game.Engine.Rendering.Sun = sun.Add<Light>();
        _night = _game.Engine.CreateObject("Night").Add<NightState>();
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
        Assert.Equal(darkness, _night.Darkness, 1);
        Assert.Equal(night, _night.IsNight);
    }

    [Fact]
    public void At_night_windows_glow_in_their_own_shades_and_the_lamps_and_halos_come_on_until_day()
    {
        var windows = new[] { new Material(Shader.Lit), new Material(Shader.Lit) };
        var glass = new Material(Shader.Lit);
        var halo = new Material(Shader.Halo) { Color = Color.Red.WithAlpha(0f) };
        var pools = new Material(Shader.Unlit) { Color = Color.White.WithAlpha(0f) };
        CityNightLights lights = _game.Engine.CreateObject("City").Add<CityNightLights>();
        lights.windows = windows;
        lights.glows = [Color.White, new Color(1f, 0.5f, 0.2f)];
        lights.lampGlass = glass;
        lights.lampGlow = Color.Yellow;
        lights.lampPools = pools;
        lights.halos.Add(halo);

        SetSun(-20f);
        _game.Step(2);
        Assert.Equal(Color.White, windows[0].EmissionColor);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), windows[1].EmissionColor);
        Assert.Equal(Color.Yellow, glass.EmissionColor);
        Assert.True(pools.IsTransparent && pools.Color.A > 0.9f);
        Assert.Equal(lights.haloStrength, halo.Color.A);
        Assert.Equal(Color.Red.R, halo.Color.R);

        SetSun(40f);
        _game.Step(2);
        Assert.Equal(Color.Black, windows[1].EmissionColor);
        Assert.Equal(Color.Black, glass.EmissionColor);
        Assert.Equal(0f, pools.Color.A);
        Assert.Equal(0f, halo.Color.A);

        // Leaving the city at night hides the shared halos for scenes without a night.
        SetSun(-20f);
        _game.Step(2);
        lights.SceneObject.SetActive(false);
        Assert.Equal(0f, halo.Color.A);
        Assert.Equal(0f, pools.Color.A);
    }

    private void SetSun(float pitch) => _sun.LocalEulerAngles = new Vector3(pitch, 30f, 0f);
}
