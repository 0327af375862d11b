using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;

namespace CityDrive.Game.Cars;

/// <summary>
/// The light a car's headlamps throw ahead. On the road, a fan laid from the lamps, brightest at the
/// car, soft at its edges and fading out with distance: it multiplies the light of what it falls on,
/// so the markings keep their contrast, and costs only the pixels it covers, at every quality. On what stands ahead (walls, cars, posts), a spot
/// light for the cars that drivers steer (traffic keeps to the cones: a light for each of dozens of cars
/// costs every pixel it reaches); the renderer hands it only to the draws it reaches, at the finer qualities.
/// </summary>
public static class Headlamps
{
    public const string BeamName = "Beam";

    public const string SpotName = "Spot";

    /// <summary>The spot light's reach, spread (full angle, degrees), strength and tilt down (degrees).</summary>
    public const float SpotRange = 40f;
    public const float SpotAngle = 50f;
    public const float SpotIntensity = 2.2f;
    public const float SpotTilt = 4f;

    /// <summary>The spot costs every pixel it reaches: the faster levels keep the cones alone.</summary>
    public const int SpotMinimumQuality = 3;

    /// <summary>The player's own car keeps its spot from the default quality up.</summary>
    public const int PlayerSpotMinimumQuality = 2;

    public static readonly Color BeamColor = new(1f, 0.95f, 0.82f);

    public const float BeamLength = 22f;

    /// <summary>Half the spread of each cone, degrees.</summary>
    public const float BeamHalfAngle = 20f;

    /// <summary>
    /// How much each layer of the beam adds to the light on the road at the lamp (1: doubles it), and how
    /// steeply that falls to none at the far end.
    /// </summary>
    public const float BeamStrength = 0.86f;
    public const float BeamFall = 1.25f;

    /// <summary>Layers of the beam laid over each other: together they can light the road up to four times over.</summary>
    public const int BeamLayers = 2;

    /// <summary>Height of the beam over the road, clear of the asphalt and the kerbs.</summary>
    public const float BeamLift = 0.17f;

    private const int Rings = 10;
    private const int Segments = 8;

    /// <summary>
    /// Adds the beams of lamps at <paramref name="lampX"/> across the car, <paramref name="lampHeight"/> over
    /// the road and <paramref name="nose"/> ahead of its middle, with the spot light.
    /// </summary>
    public static void AddBeams(Transform parent, float nose, float lampHeight, params float[] lampX)
    {
        AddSpot(parent, nose, lampHeight);

        SceneObject beam = parent.SceneObject.Engine.CreateObject(BeamName, parent);
        beam.Layer = parent.SceneObject.Layer;
        beam.Add<MeshFilter>().Mesh = BeamMesh(nose, lampX);
        MeshRenderer renderer = beam.Add<MeshRenderer>();
        renderer.SharedMaterial = LampHalos.Of(parent.SceneObject.Engine).Beam;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    private static void AddSpot(Transform parent, float nose, float lampHeight)
    {
        SceneObject spot = parent.SceneObject.Engine.CreateObject(SpotName, parent);
        spot.Transform.LocalPosition = new Vector3(0f, lampHeight, nose + 0.1f);
        spot.Transform.LocalEulerAngles = new Vector3(SpotTilt, 0f, 0f);
        Light light = spot.Add<Light>();
        light.Kind = LightKind.Spot;
        light.Color = BeamColor;
        light.Intensity = SpotIntensity;
        light.Range = SpotRange;
        light.SpotAngle = SpotAngle;
        light.Shadows = false;
        light.MinimumQuality = SpotMinimumQuality;
    }

    /// <summary>
    /// The lamps' light on the road plane (y = <see cref="BeamLift"/>) in the car's frame: one fan from
    /// across the lamps at <paramref name="lampX"/>, widening ahead, its strength in the vertex colours'
    /// alpha, laid <see cref="BeamLayers"/> times over (each layer can at most double what lies under it).
    /// </summary>
    public static Mesh BeamMesh(float nose, float[] lampX)
    {
        float left = lampX.Min(), right = lampX.Max();
        float middle = (left + right) * 0.5f, halfSpan = (right - left) * 0.5f;
        float spread = MathF.Tan(BeamHalfAngle * MathF.PI / 180f);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (int layer = 0; layer < BeamLayers; layer++)
        {
            int first = vertices.Count;
            for (int k = 0; k <= Rings; k++)
            {
                float along = (float)k / Rings;
                float distance = 0.3f + ((BeamLength - 0.3f) * along);
                float fall = MathF.Pow(1f - along, BeamFall);
                float halfWidth = halfSpan + (spread * distance);
                for (int j = 0; j <= Segments; j++)
                {
                    float across = ((2f * j) / Segments) - 1f;
                    float edge = Math.Clamp((1f - MathF.Abs(across)) / 0.45f, 0f, 1f);
                    vertices.Add(new Vector3(middle + (across * halfWidth), BeamLift, nose + distance));
                    colors.Add(BeamColor.WithAlpha(BeamStrength * fall * edge * edge * (3f - (2f * edge))));
                }
            }

            for (int k = 0; k < Rings; k++)
            {
                for (int j = 0; j < Segments; j++)
                {
                    int a = first + (k * (Segments + 1)) + j;
                    int b = a + Segments + 1;

                    // Both windings: the road is seen from above, the cabin view from just over it.
                    triangles.AddRange([a, b, a + 1, a + 1, b, b + 1, a, a + 1, b, a + 1, b + 1, b]);
                }
            }
        }

        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Axis.Up);
        var mesh = new Mesh { Name = "headlamp beams", Vertices = vertices.ToArray(), Normals = normals, Uvs = new Vector2[vertices.Count], Colors = colors.ToArray() };
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }
}
