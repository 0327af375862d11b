/*
 * Checks which lights reach a draw, and the exposure and haze that go with them. Lights are added
 * to a headless game, Gather collects the candidates around a viewer for a given quality, and
 * SelectFor then picks from these for one draw's bounds. The order matters: SelectFor only knows
 * what the last Gather took in, and each call replaces the selection of the one before. FogFor and
 * Fix set the haze and the look for a camera, and need no Gather first.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class SceneLightingTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SceneLighting _lighting = new();

    public void Dispose() => _game.Dispose();

    // Lights along x, each told apart by its intensity: 1 at x=0 (range 5), 2 at x=10 (range 5),
    // 3 at x=20 (range 30), 4 at x=100 (range 5).
    [Theory]
    [InlineData(0f, 4, new[] { 1f, 3f })]
    [InlineData(10f, 4, new[] { 2f, 3f })]
    [InlineData(10f, 1, new[] { 2f })]
    [InlineData(60f, 4, new float[0])]
    [InlineData(100f, 4, new[] { 4f })]
    [InlineData(5f, 0, new float[0])]
    public void A_draw_gets_the_nearest_lights_that_reach_its_bounds_up_to_the_quality_limit(float x, int perDraw, float[] expected)
    {
        // At x = 0 the light at 10 reaches only down to 5 and drops out, while the one at 20
        // reaches past 0, which leaves 1 and 3. At x = 60 even the widest light ends at 50.
        AddLight(0f, 5f, 1f);
        AddLight(10f, 5f, 2f);
        AddLight(20f, 30f, 3f);
        AddLight(100f, 5f, 4f);
        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, RenderQuality.ForLevel(5) with { MaxPointLights = perDraw });

        _lighting.SelectFor(new Bounds(new Vector3(x, 0f, 0f), new Vector3(2f, 2f, 2f)));

        float[] chosen = new float[_lighting.LightCount];
        for (int i = 0; i < chosen.Length; i++)
        {
            // The lights keep their default colour, so the first channel gives back the intensity
            // that names each light. The order counts too: the nearest comes first.
            chosen[i] = _lighting.Colors[i].X;
        }

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void The_next_draw_with_other_lights_gets_them_and_one_with_none_gets_none()
    {
        AddLight(0f, 5f, 1f);
        AddLight(50f, 5f, 2f);
        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, Quality);

        _lighting.SelectFor(new Bounds(Vector3.Zero, Vector3.One));
        ulong first = _lighting.LightMask;
        _lighting.SelectFor(new Bounds(new Vector3(50f, 0f, 0f), Vector3.One));
        Assert.NotEqual(first, _lighting.LightMask);
        Assert.Equal(2f, _lighting.Colors[0].X);
        // Halfway between the lights, 25 m from both and far beyond their 5 m range, so the
        // earlier selection must be emptied.
        _lighting.SelectFor(new Bounds(new Vector3(25f, 0f, 0f), Vector3.One));
        Assert.Equal(0, _lighting.LightCount);
    }

    [Fact]
    public void Of_many_lights_only_those_nearest_the_viewer_are_looked_at()
    {
        for (int i = 0; i < SceneLighting.MaxCandidates + 20; i++)
        {
            // Lights stand 3 m apart and reach 4 m, so neighbouring ranges overlap and a draw
            // anywhere along the row has lights near it.
            AddLight(i * 3f, 4f, 1f);
        }

        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, Quality);
        Assert.Equal(SceneLighting.MaxCandidates, _lighting.CandidateCount);

        // A light stands right here, but it is too far from the viewer to be gathered. The last
        // gathered one is at (MaxCandidates - 1) * 3, which is 33 m away.
        _lighting.SelectFor(new Bounds(new Vector3((SceneLighting.MaxCandidates + 10) * 3f, 0f, 0f), Vector3.One));
        Assert.Equal(0, _lighting.LightCount);
        _lighting.SelectFor(new Bounds(new Vector3(30f, 0f, 0f), Vector3.One));
        // The lights at 27, 30 and 33 reach the box; those at 24 and 36 are 6 m from its centre
        // and do not. The limit of four per draw plays no part.
        Assert.Equal(3, _lighting.LightCount);
    }

    [Fact]
    public void A_light_kept_for_finer_qualities_is_left_out_below_them()
    {
        // Both lights share place and range, so only the quality decides. The limit is inclusive:
        // level 2 leaves this light out and level 3 takes it in.
        AddLight(0f, 5f, 1f).MinimumQuality = 3;
        AddLight(0f, 5f, 2f);
        var bounds = new Bounds(Vector3.Zero, Vector3.One);
        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, RenderQuality.ForLevel(2));
        _lighting.SelectFor(bounds);
        Assert.Equal([2f], _lighting.Colors.Take(_lighting.LightCount).Select(c => c.X));

        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, RenderQuality.ForLevel(3));
        _lighting.SelectFor(bounds);
        Assert.Equal(2, _lighting.LightCount);
    }

    [Fact]
    public void A_spot_light_is_not_given_to_a_draw_behind_it()
    {
        // The range of 20 m covers both boxes at 8 m, so only the direction of the cone, along +z
        // by default, can tell them apart.
        Light spot = AddLight(0f, 20f, 1f);
        spot.Kind = LightKind.Spot;
        spot.SpotAngle = 60f;
        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, Quality);

        _lighting.SelectFor(new Bounds(new Vector3(0f, 0f, 8f), Vector3.One));
        Assert.Equal(1, _lighting.LightCount);
        _lighting.SelectFor(new Bounds(new Vector3(0f, 0f, -8f), Vector3.One));
        Assert.Equal(0, _lighting.LightCount);
    }

    // Sun pitch (degrees below the horizon it shines from), its strength, and the exposure wanted.
    [Theory]
    [InlineData(90f, 1.25f, 0.92f)]
    [InlineData(75f, 1.25f, 0.95f)]
    [InlineData(50f, 1.25f, 1f)]
    [InlineData(-30f, 1.25f, 1f)]
    [InlineData(90f, 0.1f, 1f)]
    public void The_exposure_comes_down_only_as_far_as_a_high_sun_lights_the_ground_past_the_brightest_key(float pitch, float strength, float expected)
    {
        // The ambient light is the same in all cases, so only the sun's pitch and strength change
        // the result.
        _game.Engine.Rendering.AmbientColor = new Color(0.46f, 0.48f, 0.54f);
        Light sun = _game.Engine.CreateObject("sun").Add<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = strength;
        sun.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);

        _lighting.Gather(_game.Engine.Rendering, Vector3.Zero, Quality);

        // At strength 1.25 the exposure is 0.92 with the sun overhead and 0.95 at 75 degrees. A
        // sun at 50 degrees, one shining from below or a weak one leaves it at 1.
        Assert.Equal(expected, _lighting.Exposure, 2);
        Assert.Equal(ToneMapping.Knee, _lighting.ToneKnee);
    }

    [Fact]
    public void A_perspective_camera_hazes_towards_its_clear_colour_within_what_it_sees_and_a_map_or_a_fixed_look_does_not()
    {
        Camera camera = _game.Engine.CreateObject("eye").Add<Camera>();
        camera.ClearColor = new Color(0.2f, 0.4f, 0.6f);
        camera.Fog = new CameraFog(90f, 600f, 0.45f);

        _lighting.FogFor(camera, far: 400f);
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), _lighting.FogColor);
        // The haze would end at 600 m, but the camera sees only 400 m, so the end is pulled in to
        // that. The start and the strength stay as given.
        Assert.Equal(new Vector3(90f, 400f, 0.45f), _lighting.FogRange);
        Assert.Equal(new Vector2(camera.NearClip, 400f), _lighting.DepthRange);

        _lighting.Fix(new CameraLook(Color.White, 1f));
        // A fixed look clears the haze set just before and puts exposure and tone knee at 1.
        Assert.Equal((Vector3.Zero, 1f, 1f), (_lighting.FogRange, _lighting.Exposure, _lighting.ToneKnee));

        camera.Projection = CameraProjection.Orthographic;
        _lighting.FogFor(camera, far: 400f);
        // A strength of zero means no haze, both for an orthographic camera and for one without
        // fog settings.
        Assert.Equal(0f, _lighting.FogRange.Z);
        camera.Projection = CameraProjection.Perspective;
        camera.Fog = null;
        _lighting.FogFor(camera, far: 400f);
        Assert.Equal(0f, _lighting.FogRange.Z);
    }

    /// <summary>
    /// Built anew on each read from the level 5 settings; only the number of lights per draw is
    /// changed.
    /// </summary>
    private static RenderQuality Quality => RenderQuality.ForLevel(5) with { MaxPointLights = 4 };

    /// <summary>
    /// Returns the light so that a test can turn it into a spot or limit its quality after it is
    /// placed.
    /// </summary>
    private Light AddLight(float x, float range, float intensity)
    {
        var obj = _game.Engine.CreateObject($"light {intensity}");
        obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        Light light = obj.Add<Light>();
        light.Kind = LightKind.Point;
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }
}
