/*
 * Renders a square texture by evaluating one picture formula at the centre of every pixel. Draw
 * maps each pixel into a 0 to 1 square and calls Shade, which paints the shapes from back to
 * front. A shape's distance comes from Box or from a circle, Cover turns it into an opacity, and
 * Over lays the colour on what is already there. The order of the Over calls decides what hides
 * what.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Branding;

/// <summary>
/// The game's icon, drawn in code so that it needs no image file: an orange car on a night road in a
/// rounded square. Shapes are distance fields, so every size comes out smooth.
/// </summary>
public static class GameIcon
{
    private static readonly Color Night = Color.FromHex("#1a2130");
    private static readonly Color NightLow = Color.FromHex("#10141d");
    private static readonly Color Accent = Color.FromHex("#ff8c1a");
    private static readonly Color Road = Color.FromHex("#3b404b");
    private static readonly Color Marking = Color.FromHex("#f2f2f2");
    private static readonly Color Glass = Color.FromHex("#243044");
    private static readonly Color Tyre = Color.FromHex("#0c0c0e");
    private static readonly Color Hub = Color.FromHex("#c8ccd4");
    private static readonly Color Lamp = Color.FromHex("#fff2b0");

    public static Texture2D Draw(int size)
    {
        var texture = new Texture2D(size, size);
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sampling centres keeps the picture symmetric: at size 4 the first sample is
                // 0.125, not 0. Y grows upwards in the drawing, so row 0 holds the bottom of the
                // picture.
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                texture.SetPixel(x, y, Shade(p, pixel));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color Shade(Vector2 p, float pixel)
    {
        float tile = Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.12f);
        Color c = Color.Clear;
        c = Over(c, Mix(NightLow, Night, p.Y), Cover(tile, pixel));
        // The larger of two distances is the shapes' overlap, which cuts the road to the rounded
        // tile; the smaller, used for the car below, is their union.
        c = Over(c, Road, Cover(Math.Max(tile, Box(p, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.11f), 0f)), pixel));
        // X wraps every 0.2, so the single dash from 0.05 to 0.15 repeats with gaps of 0.1.
        float dash = Box(new Vector2(Repeat(p.X, 0.2f), p.Y), new Vector2(0.1f, 0.25f), new Vector2(0.05f, 0.012f), 0.006f);
        c = Over(c, Marking, Cover(Math.Max(tile, dash), pixel));

        float body = Box(p, new Vector2(0.5f, 0.47f), new Vector2(0.31f, 0.075f), 0.045f);
        float cabin = Box(p, new Vector2(0.46f, 0.585f), new Vector2(0.17f, 0.075f), 0.06f);
        c = Over(c, Accent, Cover(Math.Min(body, cabin), pixel));
        float frontWindow = Box(p, new Vector2(0.535f, 0.59f), new Vector2(0.07f, 0.045f), 0.03f);
        float backWindow = Box(p, new Vector2(0.385f, 0.59f), new Vector2(0.06f, 0.045f), 0.03f);
        c = Over(c, Glass, Cover(Math.Min(frontWindow, backWindow), pixel));
        c = Over(c, Lamp, Cover(Box(p, new Vector2(0.795f, 0.49f), new Vector2(0.018f, 0.022f), 0.008f), pixel));

        foreach (float wheelX in WheelPositions)
        {
            var wheel = new Vector2(wheelX, 0.395f);
            c = Over(c, Tyre, Cover(Vector2.Distance(p, wheel) - 0.07f, pixel));
            c = Over(c, Hub, Cover(Vector2.Distance(p, wheel) - 0.03f, pixel));
        }

        return c;
    }

    private static readonly float[] WheelPositions = [0.31f, 0.69f];

    /// <summary>Signed distance to a box with rounded corners: negative inside.</summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // The first term measures outside the box, the second inside. At the tile's centre q is
        // -0.46 + 0.12 = -0.34, and taking off the radius gives -0.46, the distance to the nearest
        // side.
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Repeat(float value, float period) => value - (MathF.Floor(value / period) * period);

    /// <summary>How much of a pixel a shape covers, from its distance: a one-pixel soft edge.</summary>
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static Color Over(Color under, Color top, float coverage)
    {
        float alpha = top.A * coverage;
        float outAlpha = alpha + (under.A * (1f - alpha));
        // Nothing visible on either layer; returning here avoids dividing by zero in Blend.
        if (outAlpha <= 0f)
        {
            return Color.Clear;
        }

        // Colours are not premultiplied, so the sum is divided by the resulting alpha. Over a
        // clear background at coverage 0.3 the top colour stays unchanged with alpha 0.3, which
        // keeps dark fringes off the tile's edge.
        float Blend(float t, float u) => ((t * alpha) + (u * under.A * (1f - alpha))) / outAlpha;
        return new Color(Blend(top.R, under.R), Blend(top.G, under.G), Blend(top.B, under.B), outAlpha);
    }
}
