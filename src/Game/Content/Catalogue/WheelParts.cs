/*
 * Builds the wheel templates around the origin, with the axle along x. Create runs Steel, Spoked
 * or DeepDish, and each starts from a fresh Tyre and adds a rim disc and details to it. The face
 * loops repeat the details at negative and positive x, so a wheel shows the same design on both
 * sides. Spoked serves two variants that differ only in metal, spoke count and spoke width.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Content.Catalogue;

/// <summary>
/// The four wheel variants, each a whole wheel centred on its wheel root with the axle along x:
/// steel with a hub cap, five-spoke alloy, gold mesh and a deep-dish rim with a polished lip.
/// </summary>
public static class WheelParts
{
    private const float TyreWidth = 0.24f;
    private const float RimRadius = 0.23f;
    /// <summary>
    /// Turns a cylinder's own y axis onto x, the direction of the axle.
    /// </summary>
    private static readonly Vector3 Axle = new(0f, 0f, 90f);

    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Wheel Steel", Steel(m)),
        PartTemplates.Create("Wheel Five Spoke", Spoked(m, m.Silver, 5, 0.07f)),
        PartTemplates.Create("Wheel Mesh", Spoked(m, m.Gold, 12, 0.025f)),
        PartTemplates.Create("Wheel Deep Dish", DeepDish(m)),
    ];

    private static PartShape Tyre(CatalogueMaterials m) =>
        new PartShape().Cylinder(m.Rubber, Vector3.Zero, CarFrame.WheelRadius, TyreWidth, Axle, 28);

    private static PartShape Steel(CatalogueMaterials m)
    {
        // The disc is 0.01 wider than the tyre, so it stands 0.005 proud on each side instead of
        // sharing the tyre's side plane.
        PartShape shape = Tyre(m).Cylinder(m.Gunmetal, Vector3.Zero, RimRadius, TyreWidth + 0.01f, Axle, 24);
        for (int face = -1; face <= 1; face += 2)
        {
            shape.Cylinder(m.Chrome, new Vector3(face * 0.13f, 0f, 0f), 0.12f, 0.02f, Axle, 20);
        }

        return shape;
    }

    private static PartShape Spoked(CatalogueMaterials m, Material metal, int spokes, float spokeWidth)
    {
        PartShape shape = Tyre(m).Cylinder(m.Trim, Vector3.Zero, RimRadius - 0.01f, TyreWidth + 0.004f, Axle, 24);
        for (int face = -1; face <= 1; face += 2)
        {
            float x = face * 0.125f;
            // A ring faces +z by default; the 90 degree turn about y makes it face along the axle.
            shape.Ring(metal, new Vector3(x, 0f, 0f), RimRadius - 0.005f, 0.025f, 20, new Vector3(0f, 90f, 0f));
            shape.Cylinder(metal, new Vector3(x, 0f, 0f), 0.05f, 0.03f, Axle, 16);
            for (int i = 0; i < spokes; i++)
            {
                float angle = i * 360f / spokes;
                float radians = angle * MathF.PI / 180f;
                // Each spoke is as long as the rim radius and centred at half of it, so it runs
                // from the hub's centre to the rim.
                var mid = new Vector3(x, MathF.Sin(radians) * RimRadius * 0.5f, MathF.Cos(radians) * RimRadius * 0.5f);
                // The box is long in y, while angle 0 points along z, hence 90 - angle: spoke 0
                // turns a full 90 degrees, and one at 90 would stay upright.
                shape.Box(metal, mid, new Vector3(0.02f, RimRadius, spokeWidth), new Vector3(90f - angle, 0f, 0f));
            }
        }

        return shape;
    }

    private static PartShape DeepDish(CatalogueMaterials m)
    {
        PartShape shape = Tyre(m).Cylinder(m.Trim, Vector3.Zero, RimRadius - 0.01f, TyreWidth + 0.004f, Axle, 24);
        for (int face = -1; face <= 1; face += 2)
        {
            float x = face * 0.125f;
            shape.Ring(m.Chrome, new Vector3(x, 0f, 0f), RimRadius, 0.035f, 24, new Vector3(0f, 90f, 0f));
            shape.Cylinder(m.RedAccent, new Vector3(x - (face * 0.05f), 0f, 0f), 0.06f, 0.03f, Axle, 16);
            for (int i = 0; i < 6; i++)
            {
                // Six spokes 60 degrees apart, starting at 30, so that one pair stands vertical.
                float angle = (i * 60f) + 30f;
                float radians = angle * MathF.PI / 180f;
                var mid = new Vector3(x - (face * 0.04f), MathF.Sin(radians) * RimRadius * 0.45f, MathF.Cos(radians) * RimRadius * 0.45f);
                // The second angle takes the sign of face, which makes the twist on one side the
                // mirror image of the other.
                shape.Box(m.Gunmetal, mid, new Vector3(0.025f, RimRadius * 0.8f, 0.05f), new Vector3(90f - angle, face * 12f, 0f));
            }
        }

        return shape;
    }
}
