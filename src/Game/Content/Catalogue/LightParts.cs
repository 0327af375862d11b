/*
 * Builds the three lamp sets that CarCatalogue lists under lights, each as one template holding
 * both front and rear lamps. Create passes the shared catalogue materials to Stock, Halo and Led,
 * and each of these adds its boxes, cylinders and rings to a fresh PartShape. Heights and end
 * planes come from CarFrame, so the lamps fit only a body laid out to those measures.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Content.Catalogue;

/// <summary>The three lamp sets: stock clusters, round lamps with halo rings, and LED bars with fog lamps.</summary>
public static class LightParts
{
    /// <summary>
    /// Just outside the car's ends: 2.1 + 0.005 gives 2.105 in front, and Rear mirrors it at
    /// -2.105.
    /// </summary>
    private const float Front = CarFrame.FrontZ + 0.005f;
    private const float Rear = CarFrame.RearZ - 0.005f;

    /// <summary>
    /// The array order here becomes the order of CarDataBase.lights, so a new set belongs at the
    /// end if existing indices are to keep their look.
    /// </summary>
    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Lights Stock", Stock(m)),
        PartTemplates.Create("Lights Halo", Halo(m)),
        PartTemplates.Create("Lights LED", Led(m)),
    ];

    private static PartShape Stock(CatalogueMaterials m)
    {
        var shape = new PartShape();
        // With side at -1 and then 1, multiplying x by it mirrors each lamp across the car's
        // middle.
        for (int side = -1; side <= 1; side += 2)
        {
            shape.Box(m.Lamp, new Vector3(side * 0.6f, CarFrame.LampY, Front), new Vector3(0.38f, 0.11f, 0.03f));
            // The headlamp reaches 0.6 + 0.19 = 0.79 and this indicator starts at 0.82 - 0.03 =
            // 0.79, so the two meet edge to edge.
            shape.Box(m.Amber, new Vector3(side * 0.82f, CarFrame.LampY, Front - 0.02f), new Vector3(0.06f, 0.08f, 0.03f));
            shape.Box(m.TailLamp, new Vector3(side * 0.62f, CarFrame.LampY + 0.08f, Rear), new Vector3(0.34f, 0.12f, 0.03f));
        }

        return shape;
    }

    private static PartShape Halo(CatalogueMaterials m)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            for (int lamp = 0; lamp < 2; lamp++)
            {
                // Lamp centres fall at 0.45 and 0.45 + 0.24 = 0.69 on each side.
                var at = new Vector3(side * (0.45f + (lamp * 0.24f)), CarFrame.LampY, Front);
                shape.Cylinder(m.Lamp, at, 0.075f, 0.03f, new Vector3(90f, 0f, 0f), 20);
                // The ring sits 0.012 further forward than its lamp, so it shows in front of it.
                shape.Ring(m.Halo, at + new Vector3(0f, 0f, 0.012f), 0.1f, 0.018f);
            }

            shape.Cylinder(m.TailLamp, new Vector3(side * 0.5f, CarFrame.LampY + 0.08f, Rear), 0.08f, 0.03f, new Vector3(90f, 0f, 0f), 20);
            shape.Cylinder(m.TailLamp, new Vector3(side * 0.74f, CarFrame.LampY + 0.08f, Rear), 0.08f, 0.03f, new Vector3(90f, 0f, 0f), 20);
        }

        return shape;
    }

    /// <summary>
    /// The two bars cross the middle of the car and are added once, outside the loop; only the
    /// paired lamps are mirrored.
    /// </summary>
    private static PartShape Led(CatalogueMaterials m)
    {
        var shape = new PartShape();
        shape.Box(m.Lamp, new Vector3(0f, CarFrame.LampY + 0.05f, Front), new Vector3(1.5f, 0.03f, 0.02f));
        shape.Box(m.TailLamp, new Vector3(0f, CarFrame.LampY + 0.12f, Rear), new Vector3(1.6f, 0.05f, 0.02f));
        for (int side = -1; side <= 1; side += 2)
        {
            shape.Box(m.Lamp, new Vector3(side * 0.6f, CarFrame.LampY - 0.02f, Front), new Vector3(0.3f, 0.07f, 0.03f));
            shape.Cylinder(m.Amber, new Vector3(side * 0.62f, 0.42f, Front), 0.055f, 0.03f, new Vector3(90f, 0f, 0f), 16);
        }

        return shape;
    }
}
