using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.City;

/// <summary>
/// The pool of light a street lamp lays on the road and the pavement beneath it: a disc just over the
/// ground, brightest under the lamp and fading softly to nothing at its edge (the fade rides in the vertex
/// colours' alpha). Drawn see-through at night only, it costs the pixels it covers and nothing by day.
/// </summary>
public static class CityLampPools
{
    /// <summary>Height of the disc over the road, clear of the kerbs and the slabs.</summary>
    public const float Lift = 0.17f;

    /// <summary>How much of the lamp's colour shows over the ground right under it.</summary>
    public const float Peak = 0.42f;

    // Few vertices: a city holds hundreds of pools, and the soft fade needs no more.
    private const int Rings = 4;
    private const int Segments = 12;

    /// <summary>One pool of <see cref="CityLook.LampPoolRadius"/> centred on the origin, in the lamp's colour.</summary>
    public static Mesh Disc { get; } = BuildDisc(CityLook.LampPoolRadius);

    /// <summary>Strength of the pool (0 to <see cref="Peak"/>) at a distance from the point under the lamp.</summary>
    public static float Brightness(float distance, float radius)
    {
        float t = Math.Clamp(distance / radius, 0f, 1f);
        float fade = 1f - t;
        return Peak * fade * fade * (1f + (2f * t));
    }

    private static Mesh BuildDisc(float radius)
    {
        var vertices = new List<Vector3> { new(0f, Lift, 0f) };
        var colors = new List<Color> { CityLook.LampLight.WithAlpha(Brightness(0f, radius)) };
        for (int k = 1; k <= Rings; k++)
        {
            float r = radius * k / Rings;
            for (int j = 0; j < Segments; j++)
            {
                float angle = j * MathF.Tau / Segments;
                vertices.Add(new Vector3(MathF.Cos(angle) * r, Lift, MathF.Sin(angle) * r));
                colors.Add(CityLook.LampLight.WithAlpha(Brightness(r, radius)));
            }
        }

        var triangles = new List<int>();
        for (int j = 0; j < Segments; j++)
        {
            Quad(triangles, 0, 1 + j, 1 + ((j + 1) % Segments), -1);
        }

        for (int k = 1; k < Rings; k++)
        {
            int inner = 1 + ((k - 1) * Segments);
            int outer = inner + Segments;
            for (int j = 0; j < Segments; j++)
            {
                int next = (j + 1) % Segments;
                Quad(triangles, inner + j, outer + j, outer + next, inner + next);
            }
        }

        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Axis.Up);
        var mesh = new Mesh { Name = "street lamp pool", Vertices = vertices.ToArray(), Normals = normals, Uvs = new Vector2[vertices.Count], Colors = colors.ToArray() };
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }

    // Wound to face up: every camera sees the ground from above.
    private static void Quad(List<int> triangles, int a, int b, int c, int d)
    {
        triangles.AddRange([a, c, b]);
        if (d >= 0)
        {
            triangles.AddRange([a, d, c]);
        }
    }
}
