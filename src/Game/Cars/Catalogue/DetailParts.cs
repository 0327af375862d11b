/*
 * Builds each detail part by adding boxes, cylinders and extruded profiles to a fresh PartShape,
 * then passes it to PartTemplates to be baked into a template. Positions start from CarFrame's
 * measurements, so parts move with them, while sizes and small offsets are fixed in metres. Paired
 * pieces come from loops where side takes -1 and then 1, which mirrors them across the car's
 * middle.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>The four detail parts: a front splitter, splitter with canards, a roof rack and a rear diffuser with twin exhausts.</summary>
public static class DetailParts
{
    private static readonly Vector3 Nose = new(0f, CarFrame.BumperY, CarFrame.FrontZ + 0.02f);

    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Detail Splitter", Splitter(m)),
        PartTemplates.Create("Detail Canards", Canards(m)),
        PartTemplates.Create("Detail Roof Rack", RoofRack(m)),
        PartTemplates.Create("Detail Diffuser", Diffuser(m)),
    ];

    private static PartShape Splitter(CatalogueMaterials m)
    {
        // Points are (z, y) from Nose: the blade reaches 0.14 ahead and 0.12 behind, thinning from
        // 0.04 at the back to 0.025 near the front.
        Vector2[] blade = [new(-0.12f, 0f), new(0.14f, 0f), new(0.12f, 0.025f), new(-0.12f, 0.04f)];
        return new PartShape().Profile(m.Trim, blade, 0.82f, Nose);
    }

    private static PartShape Canards(CatalogueMaterials m)
    {
        // Splitter returns a new shape on each call, so what is added here stays out of the plain
        // splitter.
        PartShape shape = Splitter(m);
        shape.Box(m.RedAccent, Nose + new Vector3(0f, 0.012f, 0.14f), new Vector3(1.62f, 0.014f, 0.012f));
        for (int side = -1; side <= 1; side += 2)
        {
            for (int level = 0; level < 2; level++)
            {
                var at = Nose + new Vector3(side * 0.8f, 0.16f + (level * 0.12f), -0.04f);
                // Yaw and roll carry the sign of side so the two sides mirror each other; the
                // pitch is the same on both.
                shape.Box(m.Carbon, at, new Vector3(0.2f, 0.015f, 0.14f), new Vector3(-8f, side * 25f, side * 15f));
            }
        }

        return shape;
    }

    private static PartShape RoofRack(CatalogueMaterials m)
    {
        var shape = new PartShape();
        float length = CarFrame.RoofFrontZ - CarFrame.RoofRearZ;
        float middle = (CarFrame.RoofFrontZ + CarFrame.RoofRearZ) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            shape.Box(m.Chrome, new Vector3(side * 0.55f, CarFrame.RoofY + 0.07f, middle), new Vector3(0.04f, 0.035f, length));
            for (int foot = -1; foot <= 1; foot += 2)
            {
                // Feet sit 8% of the length in from each rail end (0.5 - 0.42). They top out at
                // 0.06 over the roof and the rail starts at 0.0525, so the two overlap without a
                // gap.
                shape.Box(m.Trim, new Vector3(side * 0.55f, CarFrame.RoofY + 0.03f, middle + (foot * length * 0.42f)), new Vector3(0.05f, 0.06f, 0.06f));
            }
        }

        for (int bar = -1; bar <= 1; bar++)
        {
            shape.Box(m.Trim, new Vector3(0f, CarFrame.RoofY + 0.095f, middle + (bar * 0.35f)), new Vector3(1.16f, 0.025f, 0.05f));
        }

        return shape;
    }

    private static PartShape Diffuser(CatalogueMaterials m)
    {
        var shape = new PartShape();
        var tail = new Vector3(0f, CarFrame.BumperY, CarFrame.RearZ + 0.02f);
        Vector2[] ramp = [new(0.1f, 0f), new(-0.12f, 0.07f), new(-0.12f, 0.1f), new(0.1f, 0.1f)];
        shape.Profile(m.Trim, ramp, 0.7f, tail);
        for (int fin = -2; fin <= 2; fin++)
        {
            shape.Box(m.Trim, tail + new Vector3(fin * 0.22f, 0.03f, -0.07f), new Vector3(0.02f, 0.09f, 0.16f));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            shape.Cylinder(m.Chrome, tail + new Vector3(side * 0.5f, 0.06f, -0.1f), 0.05f, 0.18f, new Vector3(90f, 0f, 0f), 16);
            // A narrower dark core ends 0.01 behind the chrome pipe (0.2 against 0.19), so the
            // pipe's end reads as an opening.
            shape.Cylinder(m.Trim, tail + new Vector3(side * 0.5f, 0.06f, -0.15f), 0.038f, 0.1f, new Vector3(90f, 0f, 0f), 16);
        }

        return shape;
    }
}
