/*
 * Builds every bonnet from the same sloped panel and lays its extra pieces on top. Each piece is
 * turned by Slope about its own centre, while its offset from HoodCentre is measured along the
 * car's axes and isn't turned. Heights are therefore small lifts over the panel's centre, whose
 * upper face lies half its 0.035 thickness, or 0.0175, above it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>The four bonnets: stock, vented, scooped and carbon with a power bulge.</summary>
public static class HoodParts
{
    private static readonly Vector3 Slope = new(CarFrame.HoodSlope, 0f, 0f);

    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Hood Stock", Panel(m.Body)),
        PartTemplates.Create("Hood Vented", Vented(m)),
        PartTemplates.Create("Hood Scoop", Scoop(m)),
        PartTemplates.Create("Hood Carbon", Carbon(m)),
    ];

    private static PartShape Panel(Material material) =>
        new PartShape().Box(material, CarFrame.HoodCentre, new Vector3(CarFrame.HoodWidth, 0.035f, CarFrame.HoodLength), Slope);

    private static PartShape Vented(CatalogueMaterials m)
    {
        PartShape shape = Panel(m.Body);
        for (int side = -1; side <= 1; side += 2)
        {
            var vent = CarFrame.HoodCentre + new Vector3(side * 0.36f, 0.022f, -0.05f);
            shape.Box(m.Trim, vent, new Vector3(0.34f, 0.02f, 0.42f), Slope);
            for (int slat = 0; slat < 4; slat++)
            {
                // Slats stand 0.011 proud of the dark vent (0.012 + 0.009 - 0.01) and are 0.02
                // wider, so they cover its edges. Their centres run from -0.15 to 0.15 in steps of
                // 0.1.
                shape.Box(m.Body, vent + new Vector3(0f, 0.012f, -0.15f + (slat * 0.1f)), new Vector3(0.36f, 0.018f, 0.03f), Slope);
            }
        }

        return shape;
    }

    /// <summary>A raised intake, tall at its open front and fading into the bonnet behind.</summary>
    private static PartShape Scoop(CatalogueMaterials m)
    {
        PartShape shape = Panel(m.Body);
        Vector2[] profile = [new(-0.35f, 0f), new(0.22f, 0f), new(0.22f, 0.13f), new(0.05f, 0.13f)];
        // The 0.015 lift is less than the panel's 0.0175 half thickness, so the scoop's base is
        // sunk slightly and shows no gap.
        Vector3 at = CarFrame.HoodCentre + new Vector3(0f, 0.015f, 0f);
        shape.Profile(m.Body, profile, 0.26f, at, Slope);
        // The dark mouth straddles the scoop's front face at z 0.22. At 0.44 by 0.09 it is smaller
        // than the 0.52 by 0.13 face, which leaves a painted rim around it.
        shape.Box(m.Trim, at + new Vector3(0f, 0.07f, 0.225f), new Vector3(0.44f, 0.09f, 0.02f), Slope);
        return shape;
    }

    private static PartShape Carbon(CatalogueMaterials m)
    {
        PartShape shape = Panel(m.Carbon);
        Vector2[] bulge = [new(-0.5f, 0f), new(0.45f, 0f), new(0.35f, 0.05f), new(-0.3f, 0.07f)];
        shape.Profile(m.Carbon, bulge, 0.32f, CarFrame.HoodCentre + new Vector3(0f, 0.015f, 0f), Slope);
        for (int side = -1; side <= 1; side += 2)
        {
            // The stripes begin at x 0.525, clear of the bulge that ends at 0.32.
            shape.Box(m.RedAccent, CarFrame.HoodCentre + new Vector3(side * 0.55f, 0.02f, 0f), new Vector3(0.05f, 0.012f, 1.0f), Slope);
        }

        return shape;
    }
}
