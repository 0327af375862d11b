/*
 * Builds each spoiler from a side profile extruded across the car and placed from
 * CarFrame.TrunkEdge. The two raised wings share one airfoil outline, which the GT wing enlarges
 * through a scaled copy, and both add mirrored supports and end plates whose positions depend on
 * the wing's height and half width. Change those numbers together, or the wing parts from its
 * mounts.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The three spoilers. The lip keeps its own black plastic whatever the paint; the wing is painted;
/// the GT wing is carbon on swan-neck mounts.
/// </summary>
public static class SpoilerParts
{
    /// <summary>
    /// Points are (z, y), from the leading edge at 0.16 to the tail at -0.19. The outline must stay
    /// convex for PartShape to extrude it properly.
    /// </summary>
    private static readonly Vector2[] Airfoil = [new(0.16f, 0f), new(0.08f, 0.035f), new(-0.1f, 0.045f), new(-0.19f, 0.02f), new(-0.16f, -0.005f)];

    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Spoiler Lip", Lip(m)),
        PartTemplates.Create("Spoiler Wing", Wing(m)),
        PartTemplates.Create("Spoiler GT", GtWing(m)),
    ];

    private static PartShape Lip(CatalogueMaterials m)
    {
        // A wedge that rises from nothing at the front to 0.075 at its upright rear face.
        Vector2[] ducktail = [new(0.12f, 0f), new(-0.14f, 0f), new(-0.14f, 0.075f)];
        return new PartShape().Profile(m.Trim, ducktail, 0.74f, CarFrame.TrunkEdge + new Vector3(0f, 0f, 0.05f));
    }

    private static PartShape Wing(CatalogueMaterials m)
    {
        var shape = new PartShape();
        Vector3 wing = CarFrame.TrunkEdge + new Vector3(0f, 0.26f, 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The post is 0.26 tall and centred at 0.13, so it reaches from the boot to the wing's
            // height before its slight tilt.
            shape.Box(m.Trim, CarFrame.TrunkEdge + new Vector3(side * 0.52f, 0.13f, 0.05f), new Vector3(0.05f, 0.26f, 0.14f), new Vector3(-8f, 0f, 0f));
            // End plates 0.02 thick at 0.8 have their inner faces at 0.79, exactly the wing's half
            // width.
            shape.Box(m.Trim, wing + new Vector3(side * 0.8f, 0f, 0f), new Vector3(0.02f, 0.16f, 0.4f));
        }

        shape.Profile(m.Body, Airfoil, 0.79f, wing, new Vector3(-6f, 0f, 0f));
        return shape;
    }

    private static PartShape GtWing(CatalogueMaterials m)
    {
        var shape = new PartShape();
        Vector3 wing = CarFrame.TrunkEdge + new Vector3(0f, 0.42f, -0.02f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Swan necks rise from the boot and hang the wing from above.
            shape.Box(m.Gunmetal, CarFrame.TrunkEdge + new Vector3(side * 0.42f, 0.1f, 0.12f), new Vector3(0.04f, 0.22f, 0.08f), new Vector3(-30f, 0f, 0f));
            shape.Box(m.Gunmetal, CarFrame.TrunkEdge + new Vector3(side * 0.42f, 0.3f, 0.02f), new Vector3(0.04f, 0.24f, 0.07f), new Vector3(20f, 0f, 0f));
            shape.Box(m.Carbon, wing + new Vector3(side * 0.86f, -0.02f, 0f), new Vector3(0.025f, 0.26f, 0.5f));
        }

        // Scaling by 1.35 stretches the 0.35 chord to about 0.47, which the 0.5 long end plates
        // still cover.
        shape.Profile(m.Carbon, Scaled(Airfoil, 1.35f), 0.85f, wing, new Vector3(-9f, 0f, 0f));
        // The strip is 1.7 wide to match twice the wing's 0.85 half width.
        shape.Box(m.RedAccent, wing + new Vector3(0f, 0.055f, -0.25f), new Vector3(1.7f, 0.03f, 0.012f));
        return shape;
    }

    private static Vector2[] Scaled(Vector2[] profile, float scale)
    {
        // The result goes in a new array because Airfoil is shared with the other wing and must
        // keep its size.
        var scaled = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            scaled[i] = profile[i] * scale;
        }

        return scaled;
    }
}
