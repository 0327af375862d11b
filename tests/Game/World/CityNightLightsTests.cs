/*
 * Checks how strongly city windows glow at three sun heights. A light is pitched by hand and
 * registered as the scene's sun, and after one step the emission written into the shared window
 * material is read back.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class CityNightLightsTests
{
    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(-20f, 1f)]
    public void Windows_glow_as_the_sun_goes_down(float sunPitch, float glow)
    {
        using var game = new TestGame();
        SceneObject sun = game.Engine.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(sunPitch, 30f, 0f);
        Light light = sun.Add<Light>();
        game.Engine.Rendering.Sun = light;
        var windows = new Material(Shader.Lit);
        CityNightLights lights = game.Engine.CreateObject("City").Add<CityNightLights>();
        lights.windows = windows;
        lights.glow = Color.White;
        // The thresholds are sines of the sun's elevation, not degrees. At 5 degrees, (0.174 -
        // 0.087) / 0.174 gives about 0.5.
        lights.duskElevation = MathF.Sin(10f * MathF.PI / 180f);
        lights.nightElevation = 0f;

        game.Step();

        // Half way between dusk (10 degrees up) and night (the horizon) the glow is about half.
        Assert.Equal(glow, windows.EmissionColor.R, 1);
    }
}
