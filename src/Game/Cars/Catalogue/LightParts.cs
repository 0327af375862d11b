/*
 * Builds the lamp sets as thin pieces placed just off the car's front and rear faces, at the
 * heights CarFrame gives for the lamps. Each set is a PartShape filled by a mirrored left and
 * right loop, with any full-width piece added after it, and is then baked by PartTemplates. The
 * headlamp constants are shared by the sets, so bezels, rings and brows stay lined up with one
 * another when they change.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The three lamp sets, dressed around the car's own lamps: chrome bezels with amber corner
/// markers, halo rings, and LED brows with fog lamps and a full-width rear bar.
/// </summary>
public static class LightParts
{
    private const float HeadlampX = 0.58f;
    private const float HeadlampWidth = 0.34f;
    private const float HeadlampHeight = 0.1f;
    /// <summary>
    /// Front pieces move away from the car with a larger z and rear pieces with a smaller one,
    /// hence the opposite signs here and in the small offsets added later.
    /// </summary>
    private static readonly float Front = CarFrame.FrontZ + 0.012f;
    private static readonly float Rear = CarFrame.RearZ - 0.035f;

    public static Template[] Create(CatalogueMaterials m) =>
    [
        PartTemplates.Create("Lights Stock", Stock(m)),
        PartTemplates.Create("Lights Halo", Halo(m)),
        PartTemplates.Create("Lights LED", Led(m)),
    ];

    /// <summary>A dark face where the car's front would be, for picturing the lamp sets: their chrome, rings and brows stand out on it.</summary>
    public static Template CarFront(CatalogueMaterials m) =>
        PartTemplates.Create("Lights Front", new PartShape().Box(m.Trim, new Vector3(0f, CarFrame.HeadlampY, CarFrame.FrontZ - 0.03f), new Vector3(CarFrame.HalfWidth * 2f, 0.36f, 0.05f)));

    private static PartShape Stock(CatalogueMaterials m)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            // The extra 0.03 leaves the bezel open around the lamp: bars 0.015 thick on a 0.13
            // height give an opening of 0.115 for a lamp 0.1 high.
            Frame(shape, m.Chrome, new Vector3(side * HeadlampX, CarFrame.HeadlampY, Front), HeadlampWidth + 0.03f, HeadlampHeight + 0.03f, 0.015f);
            shape.Box(m.Amber, new Vector3(side * (CarFrame.HalfWidth - 0.03f), CarFrame.HeadlampY, CarFrame.FrontZ - 0.2f), new Vector3(0.02f, 0.05f, 0.12f));
        }

        shape.Box(m.TailLamp, new Vector3(0f, CarFrame.TailLampY, Rear), new Vector3(0.5f, 0.03f, 0.01f));
        return shape;
    }

    private static PartShape Halo(CatalogueMaterials m)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            for (int lamp = -1; lamp <= 1; lamp += 2)
            {
                // Two rings share each lamp at 0.085 either side of its middle. With an outer
                // radius of 0.062 they stay 0.046 apart and end at 0.147, inside the lamp's half
                // width of 0.17.
                shape.Ring(m.Halo, new Vector3((side * HeadlampX) + (lamp * 0.085f), CarFrame.HeadlampY, Front + 0.004f), 0.055f, 0.014f, 18);
                shape.Ring(m.TailLamp, new Vector3((side * 0.62f) + (lamp * 0.1f), CarFrame.TailLampY, Rear - 0.004f), 0.05f, 0.014f, 18);
            }
        }

        return shape;
    }

    private static PartShape Led(CatalogueMaterials m)
    {
        var shape = new PartShape();
        for (int side = -1; side <= 1; side += 2)
        {
            // A brow that kinks down at the outer corner.
            shape.Box(m.Lamp, new Vector3(side * HeadlampX, CarFrame.HeadlampY + 0.065f, Front), new Vector3(HeadlampWidth, 0.018f, 0.012f));
            // The 0.17 is half of HeadlampWidth, which puts this bar on the lamp's outer edge;
            // change them together. It rises from the lamp's mid-height to 0.07, where it meets
            // the brow.
            shape.Box(m.Lamp, new Vector3(side * (HeadlampX + 0.17f), CarFrame.HeadlampY + 0.035f, Front), new Vector3(0.018f, 0.07f, 0.012f));
            // Cylinders lie along y, so the 90 degree turn about x points the fog lamp's round
            // face forward.
            shape.Cylinder(m.Amber, new Vector3(side * 0.62f, CarFrame.BumperY + 0.1f, CarFrame.FrontZ + 0.07f), 0.05f, 0.03f, new Vector3(90f, 0f, 0f), 16);
            // The ring spans 0.081 to 0.095 ahead of FrontZ and the lamp's face is at 0.085, so
            // the chrome stands out as a rim.
            shape.Ring(m.Chrome, new Vector3(side * 0.62f, CarFrame.BumperY + 0.1f, CarFrame.FrontZ + 0.088f), 0.058f, 0.012f, 16);
        }

        shape.Box(m.TailLamp, new Vector3(0f, CarFrame.TailLampY + 0.075f, Rear + 0.01f), new Vector3(1.6f, 0.025f, 0.015f));
        return shape;
    }

    /// <summary>A rectangular frame facing forward.</summary>
    private static void Frame(PartShape shape, Material material, Vector3 centre, float width, float height, float bar)
    {
        // Bars are centred on the rectangle's edges, so the frame's outer size is width and height
        // plus one bar thickness. The pieces go straight into the caller's shape.
        shape.Box(material, centre + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, bar, bar));
        shape.Box(material, centre - new Vector3(0f, height * 0.5f, 0f), new Vector3(width, bar, bar));
        shape.Box(material, centre + new Vector3(width * 0.5f, 0f, 0f), new Vector3(bar, height, bar));
        shape.Box(material, centre - new Vector3(width * 0.5f, 0f, 0f), new Vector3(bar, height, bar));
    }
}
