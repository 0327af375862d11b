using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>The lights one camera pass hands to every surface shader; arrays are reused between frames.</summary>
internal sealed class SceneLighting
{
    public Vector3 Ambient;
    public Vector3 SunDirection = -Axis.Up;
    public Vector3 SunColor;
    public Vector3 ViewPosition;
    public bool ShadowsOn;
    public float ShadowTexel;
    public Matrix4x4 LightViewProjection = Matrix4x4.Identity;
    public int LightCount;

    /// <summary>World x and z of the ground light's corner and one over its size along x and z; strength 0 when there is none.</summary>
    public Vector4 GroundLightArea;
    public float GroundLightStrength;
    public readonly Vector4[] PositionRange = new Vector4[ShaderSources.MaxLights];
    public readonly Vector4[] DirectionCone = new Vector4[ShaderSources.MaxLights];
    public readonly Vector3[] Colors = new Vector3[ShaderSources.MaxLights];
    private readonly float[] _scores = new float[ShaderSources.MaxLights];

    /// <summary>Sun, ambient and ground light from the render system, and the point/spot lights nearest the viewer.</summary>
    public void Gather(RenderSystem rendering, Vector3 viewPosition, int maxLights)
    {
        Color ambient = rendering.AmbientColor;
        Ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        ViewPosition = viewPosition;
        Light? sun = rendering.Sun;
        if (sun is null)
        {
            SunColor = Vector3.Zero;
        }
        else
        {
            SunDirection = Vector3.Normalize(sun.Direction);
            SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }

        GroundLightStrength = rendering.GroundLight is null ? 0f : rendering.GroundLightIntensity;
        Rect area = rendering.GroundLightArea;
        GroundLightArea = new Vector4(area.X, area.Y, 1f / MathF.Max(area.Width, 0.001f), 1f / MathF.Max(area.Height, 0.001f));

        LightCount = 0;
        int limit = Math.Min(maxLights, ShaderSources.MaxLights);
        for (int i = 0; i < rendering.LightCount && limit > 0; i++)
        {
            Light light = rendering.GetLight(i);
            if (light.Kind == LightKind.Directional || light.Intensity <= 0f || light.Range <= 0f)
            {
                continue;
            }

            Vector3 position = light.Transform.DrawnPosition;
            float score = Vector3.Distance(position, viewPosition) - light.Range;
            Insert(light, position, score, limit);
        }
    }

    private void Insert(Light light, Vector3 position, float score, int limit)
    {
        int at = LightCount;
        while (at > 0 && _scores[at - 1] > score)
        {
            at--;
        }

        if (at >= limit)
        {
            return;
        }

        int last = Math.Min(LightCount, limit - 1);
        for (int i = last; i > at; i--)
        {
            _scores[i] = _scores[i - 1];
            PositionRange[i] = PositionRange[i - 1];
            DirectionCone[i] = DirectionCone[i - 1];
            Colors[i] = Colors[i - 1];
        }

        float cone = light.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
        _scores[at] = score;
        PositionRange[at] = new Vector4(position, light.Range);
        DirectionCone[at] = new Vector4(Vector3.Normalize(light.Transform.DrawnForward), cone);
        Colors[at] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        LightCount = Math.Min(LightCount + 1, limit);
    }
}
