/*
 * Assembles the menu's display car from plain boxes and hands it to CarCatalogue to be dressed.
 * Build makes the body first, then an attachment point and four wheel roots, and Dress fills those
 * with wheel variants and returns the component that applies the stored look. Body and roof use
 * the catalogue's own paint material, the same one Dress gives that component as its base
 * material.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Content.Catalogue;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Content.Menu;

/// <summary>The car on the turntable, dressed in the stored look.</summary>
public static class ShowroomCar
{
    public static InstantiateDetails Build(GameEngine engine, Transform turntable)
    {
        CarCatalogue catalogue = CarCatalogue.Of(engine);
        SceneObject car = engine.CreateObject("ShowroomCar", turntable);
        // Half the table's height lifts the car from the table's middle to its top.
        car.Transform.LocalPosition = new Vector3(0f, Showroom.TableHeight * 0.5f, 0f);

        Material paint = catalogue.Materials.Body;
        var glass = new Material(Shader.Lit) { Name = "Glass", Color = Color.FromHex("#1c2733") };
        Part(engine, car, "Body", Mesh.Box(new Vector3(1.76f, 0.5f, 4.1f)), paint, new Vector3(0f, 0.66f, 0f));
        Part(engine, car, "Cabin", Mesh.Box(new Vector3(1.5f, 0.48f, 2.0f)), glass, new Vector3(0f, 1.15f, -0.3f));
        Part(engine, car, "Roof", Mesh.Box(new Vector3(1.4f, 0.06f, 1.3f)), paint, new Vector3(0f, 1.4f, -0.25f));

        // Left at the car's origin, which is road level, because CarFrame measures the parts from
        // there.
        SceneObject attach = engine.CreateObject("PartsAttachPoint", car.Transform);
        var wheelRoots = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            // Even indices are left and the first two are front, giving front left, front right,
            // rear left, rear right; index 2 lands at x -0.78, z -1.3.
            float x = (i % 2 == 0 ? -1f : 1f) * CarFrame.TrackHalf;
            float z = (i < 2 ? 1f : -1f) * CarFrame.AxleZ;
            SceneObject root = engine.CreateObject("WheelRoot" + i, car.Transform);
            // One radius above the road, so a wheel centred here just touches it.
            root.Transform.LocalPosition = new Vector3(x, CarFrame.WheelRadius, z);
            wheelRoots[i] = root.Transform;
        }

        // Dress clones the wheels at each root's current position, so the roots must be placed
        // before this call.
        return catalogue.Dress(car, attach.Transform, wheelRoots);
    }

    private static void Part(GameEngine engine, SceneObject car, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject part = engine.CreateObject(name, car.Transform);
        part.Transform.LocalPosition = position;
        part.Add<MeshFilter>().Mesh = mesh;
        part.Add<MeshRenderer>().SharedMaterial = material;
    }
}
