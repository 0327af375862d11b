/*
 * Draws the menu's icons from geometry: each property gives Draw a yes-or-no test built from the
 * shape helpers at the end of the class, joined with || to add and && ! to cut out. Draw turns the
 * share of covered samples in a pixel into its alpha. The properties are initialised with the
 * instance, so constructing it draws all the icons at once; screens should go through Of and not
 * create their own.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Look;

/// <summary>
/// White pictograms on a clear background, tinted by the images that show them. Each is a test of
/// whether a point (x, y in 0..1, y up) is covered, sampled nine times per pixel for smooth edges.
/// </summary>
public sealed class MenuIcons
{
    /// <summary>
    /// With 3 by 3 samples in each of 64 by 64 pixels, an icon costs 36,864 calls of its test; the
    /// cost grows with the square of either number.
    /// </summary>
    private const int Size = 64;
    private const int Samples = 3;

    public Texture2D Check { get; } = Draw("check", static (x, y) =>
        Segment(x, y, 0.18f, 0.5f, 0.42f, 0.26f, 0.09f) || Segment(x, y, 0.42f, 0.26f, 0.84f, 0.74f, 0.09f));

    public Texture2D Lock { get; } = Draw("lock", static (x, y) =>
    {
        // The keyhole is a disc with a slot below it, cut out of the body. Shackle and legs start
        // at y = 0.5, above the hole, so joining them does not fill it again.
        bool body = Box(x, y, 0.2f, 0.08f, 0.8f, 0.56f) && !Disc(x, y, 0.5f, 0.36f, 0.07f) && !Box(x, y, 0.47f, 0.18f, 0.53f, 0.36f);
        bool shackle = y >= 0.5f && Ring(x, y, 0.5f, 0.56f, 0.15f, 0.23f);
        // Each leg is as wide as the shackle's ring, so they meet without a step: 0.5 - 0.23 =
        // 0.27 and 0.5 - 0.15 = 0.35.
        bool legs = (Box(x, y, 0.27f, 0.5f, 0.35f, 0.58f) || Box(x, y, 0.65f, 0.5f, 0.73f, 0.58f)) && !body;
        return body || shackle || legs;
    });

    public Texture2D Coin { get; } = Draw("coin", static (x, y) =>
        Ring(x, y, 0.5f, 0.5f, 0.4f, 0.47f) || (Disc(x, y, 0.5f, 0.5f, 0.34f) && !Ring(x, y, 0.5f, 0.5f, 0.2f, 0.25f)));

    public Texture2D Cart { get; } = Draw("cart", static (x, y) =>
        Segment(x, y, 0.06f, 0.82f, 0.2f, 0.82f, 0.06f)
        || Segment(x, y, 0.2f, 0.82f, 0.3f, 0.34f, 0.06f)
        || Quad(x, y, new(0.24f, 0.68f), new(0.9f, 0.68f), new(0.82f, 0.38f), new(0.3f, 0.38f))
        || Segment(x, y, 0.3f, 0.34f, 0.82f, 0.34f, 0.05f)
        || Disc(x, y, 0.36f, 0.17f, 0.08f)
        || Disc(x, y, 0.76f, 0.17f, 0.08f));

    public Texture2D Eye { get; } = Draw("eye", static (x, y) =>
    {
        // The overlap of two large discs centred on the bottom and top edges is a lens, from y =
        // 0.32 to 0.68 at its middle.
        bool almond = Disc(x, y, 0.5f, 0.0f, 0.68f) && Disc(x, y, 0.5f, 1.0f, 0.68f);
        bool iris = Disc(x, y, 0.5f, 0.5f, 0.2f);
        return (almond && !iris) || Disc(x, y, 0.5f, 0.5f, 0.11f);
    });

    public Texture2D SteeringWheel { get; } = Draw("steering wheel", static (x, y) =>
        Ring(x, y, 0.5f, 0.5f, 0.34f, 0.45f)
        || Disc(x, y, 0.5f, 0.5f, 0.1f)
        || Segment(x, y, 0.12f, 0.55f, 0.88f, 0.55f, 0.07f)
        || Segment(x, y, 0.5f, 0.5f, 0.5f, 0.08f, 0.08f));

    public Texture2D Arrows { get; } = Draw("arrows", static (x, y) =>
        Triangle(x, y, new(0.04f, 0.5f), new(0.42f, 0.18f), new(0.42f, 0.82f))
        || Triangle(x, y, new(0.96f, 0.5f), new(0.58f, 0.82f), new(0.58f, 0.18f)));

    public Texture2D Tilt { get; } = Draw("tilt", static (x, y) =>
    {
        // A phone turned by 25 degrees with a screen cut out, and a curved arrow over it.
        Vector2 p = Rotate(new Vector2(x, y) - new Vector2(0.5f, 0.45f), 0.44f);
        // p is the point turned into the phone's own frame, so upright limits suffice. Turning the
        // point counterclockwise makes the drawn phone lean clockwise.
        bool phone = MathF.Abs(p.X) < 0.16f && MathF.Abs(p.Y) < 0.3f;
        bool screen = MathF.Abs(p.X) < 0.11f && p.Y > -0.2f && p.Y < 0.24f;
        bool arc = y > 0.72f && Ring(x, y, 0.5f, 0.35f, 0.5f, 0.58f) && x > 0.2f && x < 0.8f;
        return (phone && !screen) || arc;
    });

    public Texture2D Speaker { get; } = Draw("speaker", static (x, y) =>
        Box(x, y, 0.1f, 0.36f, 0.3f, 0.64f)
        || Quad(x, y, new(0.28f, 0.36f), new(0.28f, 0.64f), new(0.52f, 0.86f), new(0.52f, 0.14f))
        || (x > 0.6f && (Ring(x, y, 0.5f, 0.5f, 0.16f, 0.22f) || Ring(x, y, 0.5f, 0.5f, 0.3f, 0.36f))));

    public Texture2D Back { get; } = Draw("back", static (x, y) =>
        Segment(x, y, 0.3f, 0.5f, 0.62f, 0.8f, 0.1f) || Segment(x, y, 0.3f, 0.5f, 0.62f, 0.2f, 0.1f));

    /// <summary>A slim arrowhead pointing up, deeply notched, so it reads the right way round when small.</summary>
    public Texture2D Pointer { get; } = Draw("pointer", static (x, y) =>
        Quad(x, y, new(0.5f, 0.97f), new(0.84f, 0.05f), new(0.5f, 0.34f), new(0.16f, 0.05f)));

    /// <summary>A fuel pump: the column with its window, the hose and the nozzle on the right.</summary>
    public Texture2D FuelPump { get; } = Draw("fuel pump", static (x, y) =>
    {
        bool column = Box(x, y, 0.18f, 0.08f, 0.6f, 0.9f) && !Box(x, y, 0.27f, 0.56f, 0.51f, 0.8f);
        bool foot = Box(x, y, 0.12f, 0.04f, 0.66f, 0.12f);
        // Consecutive strokes share an end point, and the round ends of Segment close the bends.
        bool hose = Segment(x, y, 0.6f, 0.7f, 0.78f, 0.62f, 0.045f) || Segment(x, y, 0.78f, 0.62f, 0.8f, 0.3f, 0.045f)
            || Segment(x, y, 0.8f, 0.3f, 0.7f, 0.22f, 0.045f);
        bool nozzle = Segment(x, y, 0.74f, 0.74f, 0.88f, 0.6f, 0.06f);
        return column || foot || hose || nozzle;
    });

    public static MenuIcons Of(Engine.Core.GameEngine engine) => engine.Services.GetOrAdd<MenuIcons>();

    private static Texture2D Draw(string name, Func<float, float, bool> covers)
    {
        var texture = new Texture2D(Size, Size) { Name = "icon " + name, Wrap = TextureWrap.Clamp };
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel, evenly spread and never on
                        // its border.
                        hits += covers((px + ((sx + 0.5f) / Samples)) / Size, (py + ((sy + 0.5f) / Samples)) / Size) ? 1 : 0;
                    }
                }

                // The colour is white even where alpha is 0, so only alpha carries the shape. The
                // cast avoids integer division, which would turn 6 hits of 9 into 0 instead of
                // 0.67.
                texture.SetPixel(px, py, new Color(1f, 1f, 1f, hits / (float)(Samples * Samples)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static bool Disc(float x, float y, float cx, float cy, float r) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    private static bool Ring(float x, float y, float cx, float cy, float inner, float outer) =>
        Disc(x, y, cx, cy, outer) && !Disc(x, y, cx, cy, inner);

    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>
    /// Projects the point on the line from a to b, clamps to the ends, which rounds them, and
    /// compares the distance with half the thickness. For a = (0.5, 0.5), b = (0.5, 0.08) and
    /// thickness 0.08, the point (0.53, 0.29) gives t = 0.5 and distance 0.03, so it is covered.
    /// The ends must differ: otherwise t is NaN and nothing is covered.
    /// </summary>
    private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float thickness)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Math.Clamp(Vector2.Dot(p, d) / d.LengthSquared(), 0f, 1f);
        return (p - (d * t)).Length() <= thickness * 0.5f;
    }

    /// <summary>
    /// A point is outside when it lies left of one edge and right of another. Corners may run in
    /// either direction, and points on an edge count as covered.
    /// </summary>
    private static bool Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x, y);
        float d1 = Cross(p, a, b);
        float d2 = Cross(p, b, c);
        float d3 = Cross(p, c, a);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    /// <summary>
    /// Splits along the line from a to c, so a notched shape must have its notch at a or c. Pointer
    /// passes its notch as c; split the other way, the notch would be filled.
    /// </summary>
    private static bool Quad(float x, float y, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Triangle(x, y, a, b, c) || Triangle(x, y, a, c, d);

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>
    /// Counterclockwise for positive angles, as y points up.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
