/*
 * Turns a table of yes-or-no pattern tests into textures, one for each entry and in the table's
 * order, so an entry's position is its vinyl number. Draw asks a test about a grid of points
 * inside each pixel and stores the covered share as alpha. The tests depend only on u and v, with
 * no random input, so every run gives the same masks.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The ten vinyl masks, drawn in code: white where the vinyl paint shows, its alpha the strength,
/// with edges smoothed by sampling each pixel nine times. Vinyl 0 is the bare body.
/// </summary>
public static class VinylMasks
{
    public const int Size = 128;

    /// <summary>
    /// Samples along each side of a pixel, so its square is the number of tests per pixel and the
    /// number of alpha steps.
    /// </summary>
    private const int Samples = 3;

    /// <summary>Each pattern answers whether a point (u, v in 0..1, v up) is covered.</summary>
    private static readonly (string Name, Func<float, float, bool> Covers)[] Patterns =
    [
        ("none", static (_, _) => false),
        ("side stripes", static (_, v) => (v > 0.36f && v < 0.44f) || (v > 0.48f && v < 0.51f)),
        ("racing stripes", static (u, _) => (u > 0.34f && u < 0.45f) || (u > 0.55f && u < 0.66f)),
        ("flames", Flames),
        ("checkers", static (u, v) => (((int)(u * 8f) + (int)(v * 8f)) & 1) == 0),
        ("dots", Dots),
        ("zigzag", Zigzag),
        ("camo", Camo),
        ("sash", static (u, v) => Frac((u + v) * 2.5f) < 0.28f),
        ("waves", static (u, v) => MathF.Abs(v - 0.5f - (0.12f * MathF.Sin(u * MathF.Tau * 2f))) < 0.07f),
    ];

    public static Texture2D[] Create()
    {
        var masks = new Texture2D[Patterns.Length];
        for (int i = 0; i < Patterns.Length; i++)
        {
            masks[i] = Draw(Patterns[i].Name, Patterns[i].Covers);
        }

        return masks;
    }

    private static Texture2D Draw(string name, Func<float, float, bool> covers)
    {
        var texture = new Texture2D(Size, Size) { Name = "vinyl " + name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel, so u and v stay strictly
                        // between 0 and 1. The checkers rely on this: u * 8 truncates to 0 through
                        // 7.
                        float u = (x + ((sx + 0.5f) / Samples)) / Size;
                        float v = (y + ((sy + 0.5f) / Samples)) / Size;
                        hits += covers(u, v) ? 1 : 0;
                    }
                }

                // Colour is white even where nothing is covered; only alpha varies. Six hits of
                // nine give about 0.67.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, hits / (float)(Samples * Samples)));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Tongues licking back from the front edge (u = 0), each with a pointed tip.</summary>
    private static bool Flames(float u, float v)
    {
        float tongue = Frac(v * 5f);
        // Rises from 0 at a tongue's sides to 1 along its middle; squaring it below narrows the
        // tip. At v = 0.1 it is 1 and the reach is about 0.6.
        float pointed = 1f - MathF.Abs((tongue * 2f) - 1f);
        float reach = 0.18f + (0.42f * pointed * pointed) + (0.06f * MathF.Sin(v * 31f));
        // Amplitude times the u frequency is 0.72. Keeping it below 1 gives each v a single flame
        // edge, with no loose islands.
        float curl = 0.04f * MathF.Sin((u * 18f) + (v * 9f));
        return u < reach + curl;
    }

    private static bool Dots(float u, float v)
    {
        const float spacing = 0.125f;
        float row = MathF.Floor(v / spacing);
        // Odd rows move by half a spacing, which staggers the dots.
        float shift = row % 2f == 0f ? 0f : spacing / 2f;
        float du = Frac((u + shift) / spacing) - 0.5f;
        float dv = Frac(v / spacing) - 0.5f;
        // Distances are in cells, so 0.09 is a radius of 0.3 cells, or 0.0375 of the texture.
        return (du * du) + (dv * dv) < 0.09f;
    }

    /// <summary>A zigzag band across the body.</summary>
    private static bool Zigzag(float u, float v)
    {
        float zig = Frac(u * 3f);
        // Folds the ramp into a triangle wave, 0 to 1 and back, three times across. At u = 1/6 it
        // peaks and the band's centre is 0.62.
        float tri = zig < 0.5f ? zig * 2f : 2f - (zig * 2f);
        float centre = 0.4f + (0.22f * tri);
        return MathF.Abs(v - centre) < 0.035f + (0.03f * (1f - u));
    }

    private static bool Camo(float u, float v)
    {
        // Mixing u into the v terms slants the waves so the patches don't line up in a grid. A
        // higher threshold below shrinks them.
        float blobs = MathF.Sin(u * 13f) + MathF.Sin(v * 11f + (u * 5f)) + MathF.Sin((u + v) * 17f) + (0.6f * MathF.Sin(u * 29f - (v * 23f)));
        return blobs > 0.9f;
    }

    /// <summary>
    /// Floor rather than truncation keeps the pattern repeating below zero: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float value) => value - MathF.Floor(value);
}
