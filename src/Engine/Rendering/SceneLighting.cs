using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// The lights one camera pass hands to the surface shaders: sun and ambient for all, and
/// for each draw the few point and spot lights that reach its bounds, chosen from those nearest the
/// viewer. Arrays are reused between frames.
/// </summary>
internal sealed class SceneLighting
{
    /// <summary>How many point and spot lights nearest the viewer a pass looks at; each draw takes a few of them.</summary>
    public const int MaxCandidates = 64;

    public Vector3 Ambient;
    public Vector3 SunDirection = -Axis.Up;
    public Vector3 SunColor;
    public Vector3 ViewPosition;
    public bool ShadowsOn;
    public float ShadowTexel;
    public Matrix4x4 LightViewProjection = Matrix4x4.Identity;

    /// <summary>What lit colours are scaled by before the tone curve, and the curve's knee (1: neither, colours as lit).</summary>
    public float Exposure = 1f;
    public float ToneKnee = 1f;

    /// <summary>The camera's haze: its colour, where it starts and is full (view depth, metres) and how strong it gets (0: none).</summary>
    public Vector3 FogColor;
    public Vector3 FogRange;

    /// <summary>The camera's near and far planes, to read view depth back from the depth buffer.</summary>
    public Vector2 DepthRange = new(0.3f, 1000f);

    /// <summary>The lights of the current draw (see <see cref="SelectFor"/>).</summary>
    public int LightCount;
    public readonly Vector4[] PositionRange = new Vector4[ShaderSources.MaxLights];
    public readonly Vector4[] DirectionCone = new Vector4[ShaderSources.MaxLights];
    public readonly Vector3[] Colors = new Vector3[ShaderSources.MaxLights];

    /// <summary>Which candidates the current draw's lights are, one bit each: equal masks mean equal lights.</summary>
    public ulong LightMask;

    private readonly Vector4[] _candidatePositionRange = new Vector4[MaxCandidates];
    private readonly Vector4[] _candidateDirectionCone = new Vector4[MaxCandidates];
    private readonly Vector3[] _candidateColors = new Vector3[MaxCandidates];
    private readonly float[] _candidateScores = new float[MaxCandidates];
    private readonly int[] _chosen = new int[ShaderSources.MaxLights];
    private readonly float[] _chosenScores = new float[ShaderSources.MaxLights];
    private int _candidateCount;
    private int _maxPerDraw;

    public int CandidateCount => _candidateCount;

    /// <summary>Sun and ambient from the render system, and the point/spot lights nearest the viewer that the quality draws.</summary>
    public void Gather(RenderSystem rendering, Vector3 viewPosition, RenderQuality quality)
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

        Exposure = ToneMapping.Exposure(Ambient, SunColor, SunDirection);
        ToneKnee = ToneMapping.Knee;

        _maxPerDraw = Math.Clamp(quality.MaxPointLights, 0, ShaderSources.MaxLights);
        _candidateCount = 0;
        LightCount = 0;
        LightMask = 0;
        if (_maxPerDraw == 0)
        {
            return;
        }

        for (int i = 0; i < rendering.LightCount; i++)
        {
            Light light = rendering.GetLight(i);
            if (light.Kind == LightKind.Directional || light.Intensity <= 0f || light.Range <= 0f || light.MinimumQuality > quality.Level)
            {
                continue;
            }

            Vector3 position = light.Transform.DrawnPosition;
            Insert(light, position, Vector3.Distance(position, viewPosition) - light.Range);
        }
    }

    /// <summary>A camera's fixed light in place of the scene's: its ambient, a sun straight down, no lamps.</summary>
    public void Fix(CameraLook look)
    {
        Ambient = new Vector3(look.Ambient.R, look.Ambient.G, look.Ambient.B);
        SunDirection = -Axis.Up;
        SunColor = new Vector3(look.SunIntensity);
        Exposure = 1f;
        ToneKnee = 1f;
        FogRange = Vector3.Zero;
        _candidateCount = 0;
        LightCount = 0;
        LightMask = 0;
    }

    /// <summary>The haze of a perspective camera that has one, seeing <paramref name="far"/> metres; none otherwise.</summary>
    public void FogFor(Camera camera, float far)
    {
        DepthRange = new Vector2(MathF.Max(1e-4f, camera.NearClip), far);
        if (camera.Fog is { } fog && !camera.IsOrthographic && fog.Strength > 0f)
        {
            Color c = camera.ClearColor;
            FogColor = new Vector3(c.R, c.G, c.B);
            FogRange = new Vector3(fog.Start, MathF.Max(fog.Start + 0.01f, MathF.Min(fog.End, far)), Math.Clamp(fog.Strength, 0f, 1f));
        }
        else
        {
            FogRange = Vector3.Zero;
        }
    }

    /// <summary>
    /// Picks the lights for a draw: those among the candidates whose reach touches <paramref name="bounds"/>,
    /// the nearest first, up to the quality's number per draw.
    /// </summary>
    public void SelectFor(in Bounds bounds)
    {
        int count = 0;
        ulong mask = 0;
        for (int i = 0; i < _candidateCount; i++)
        {
            Vector4 pr = _candidatePositionRange[i];
            var position = new Vector3(pr.X, pr.Y, pr.Z);
            float distance = bounds.DistanceTo(position);
            if (distance >= pr.W || (count == _maxPerDraw && distance >= _chosenScores[count - 1]) || Behind(i, position, bounds))
            {
                continue;
            }

            int at = Math.Min(count, _maxPerDraw - 1);
            while (at > 0 && _chosenScores[at - 1] > distance)
            {
                _chosenScores[at] = _chosenScores[at - 1];
                _chosen[at] = _chosen[at - 1];
                at--;
            }

            _chosenScores[at] = distance;
            _chosen[at] = i;
            count = Math.Min(count + 1, _maxPerDraw);
        }

        for (int k = 0; k < count; k++)
        {
            mask |= 1UL << _chosen[k];
        }

        if (mask == LightMask)
        {
            return;
        }

        for (int k = 0; k < count; k++)
        {
            int c = _chosen[k];
            PositionRange[k] = _candidatePositionRange[c];
            DirectionCone[k] = _candidateDirectionCone[c];
            Colors[k] = _candidateColors[c];
        }

        LightCount = count;
        LightMask = mask;
    }

    /// <summary>Whether a spot light points wholly away from the box (its cone opens less than half way round).</summary>
    private bool Behind(int candidate, Vector3 position, in Bounds bounds)
    {
        Vector4 dc = _candidateDirectionCone[candidate];
        if (dc.W < 0f)
        {
            return false;
        }

        float ahead = Vector3.Dot(bounds.Center - position, new Vector3(dc.X, dc.Y, dc.Z));
        return ahead < -bounds.Extents.Length();
    }

    private void Insert(Light light, Vector3 position, float score)
    {
        int at = _candidateCount;
        while (at > 0 && _candidateScores[at - 1] > score)
        {
            at--;
        }

        if (at >= MaxCandidates)
        {
            return;
        }

        int last = Math.Min(_candidateCount, MaxCandidates - 1);
        for (int i = last; i > at; i--)
        {
            _candidateScores[i] = _candidateScores[i - 1];
            _candidatePositionRange[i] = _candidatePositionRange[i - 1];
            _candidateDirectionCone[i] = _candidateDirectionCone[i - 1];
            _candidateColors[i] = _candidateColors[i - 1];
        }

        float cone = light.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
        _candidateScores[at] = score;
        _candidatePositionRange[at] = new Vector4(position, light.Range);
        _candidateDirectionCone[at] = new Vector4(Vector3.Normalize(light.Transform.DrawnForward), cone);
        _candidateColors[at] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        _candidateCount = Math.Min(_candidateCount + 1, MaxCandidates);
    }
}
