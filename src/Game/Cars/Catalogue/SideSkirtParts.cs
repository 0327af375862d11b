/*
 * Builds each skirt set as mirrored boxes along both sides of the car, placed from CarFrame's half
 * width and sill height. Sills supplies the plain painted base that the stock, vented and wide
 * sets share at different sizes, while the sport set makes its own in trim. Base boxes are centred
 * on the body's side, so only half of their depth stands out, and details added to them must be
 * placed from that outer face.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>The four side skirt sets: stock sills, sport skirts with a lip, vented skirts and a wide-body kit.</summary>
public static class SideSkirtParts
{
    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Skirts Stock", Sills(m, 0.06f, 0.1f)),
        PartTemplates.Create("Skirts Sport", Sport(m)),
        PartTemplates.Create("Skirts Vented", Vented(m)),
        PartTemplates.Create("Skirts Wide", Wide(m)),
    ];

    private static PartShape Sills(CatalogueMaterials m, float depth, float height)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            shape.Box(m.Body, new Vector3(side * CarFrame.HalfWidth, CarFrame.SillY, 0f), new Vector3(depth, height, CarFrame.SillLength));
        }

        return shape;
    }

    private static PartShape Sport(CatalogueMaterials m)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * CarFrame.HalfWidth;
            shape.Box(m.Trim, new Vector3(x, CarFrame.SillY - 0.01f, 0f), new Vector3(0.09f, 0.15f, CarFrame.SillLength));
            // The lip's roll changes sign with side to mirror its slant. It is 0.1 shorter than
            // the sill, which leaves 0.05 free at each end.
            shape.Box(m.Trim, new Vector3(x + (side * 0.06f), CarFrame.SillY - 0.075f, 0f), new Vector3(0.1f, 0.025f, CarFrame.SillLength - 0.1f), new Vector3(0f, 0f, side * -12f));
        }

        return shape;
    }

    private static PartShape Vented(CatalogueMaterials m)
    {
        PartShape shape = Sills(m, 0.1f, 0.15f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The skirt's outer face is at half its 0.1 depth, 0.05 out. Centring the thin stripe
            // and vents at 0.051 leaves a few millimetres showing and the rest buried.
            float x = side * (CarFrame.HalfWidth + 0.051f);
            shape.Box(m.RedAccent, new Vector3(x, CarFrame.SillY - 0.05f, 0f), new Vector3(0.005f, 0.02f, CarFrame.SillLength));
            for (int vent = 0; vent < 3; vent++)
            {
                shape.Box(m.Trim, new Vector3(x, CarFrame.SillY + 0.02f, -0.72f + (vent * 0.09f)), new Vector3(0.006f, 0.07f, 0.05f), new Vector3(0f, 0f, 0f));
            }
        }

        return shape;
    }

    /// <summary>Chunky painted skirts with black arch flares over all four wheels.</summary>
    private static PartShape Wide(CatalogueMaterials m)
    {
        PartShape shape = Sills(m, 0.16f, 0.17f);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int axle = -1; axle <= 1; axle += 2)
            {
                // The arch is centred one wheel radius above y = 0 at the axle's z, so the flare
                // curves around the wheel's middle.
                var arch = new Vector3(side * (CarFrame.HalfWidth + 0.03f), CarFrame.WheelRadius, axle * CarFrame.AxleZ);
                for (int piece = 0; piece < 7; piece++)
                {
                    // Seven pieces run from -75 to 75 degrees with 0 at the top: piece 3 sits 0.44
                    // straight above the centre, piece 6 at y 0.114 and z 0.425.
                    float angle = -75f + (piece * 25f);
                    float radians = angle * MathF.PI / 180f;
                    var offset = new Vector3(0f, MathF.Cos(radians) * 0.44f, MathF.Sin(radians) * 0.44f);
                    // Turning each box by its own angle lays its length along the arc. Centres are
                    // about 0.19 apart and boxes 0.2 long, so they overlap into a closed curve.
                    shape.Box(m.Trim, arch + offset, new Vector3(0.12f, 0.06f, 0.2f), new Vector3(angle, 0f, 0f));
                }
            }
        }

        return shape;
    }
}
