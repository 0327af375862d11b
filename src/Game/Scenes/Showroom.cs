/*
 * Sets the menu's stage around the world origin: floor, backdrop ring, turntable with the car, and
 * lights. Build makes the materials, places the meshes and has ShowroomCar put the car on the
 * turntable as its child, then returns the rotating component, which the garage screen's drag area
 * drives. It also writes two settings on the engine's renderer, the ambient colour and the sun, so
 * its effect reaches beyond the objects it creates.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Look;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Scenes;

/// <summary>
/// The lit stage of the menu: a dark studio floor, a ring of backdrop panels, a turntable with the
/// player's car, two key spots, rim lights behind and light strips overhead.
/// </summary>
public static class Showroom
{
    public const float TableRadius = 2.9f;
    public const float TableHeight = 0.12f;

    public static GarageRotateCar Build(GameEngine engine, out InstantiateDetails car)
    {
        engine.Rendering.AmbientColor = new Color(0.2f, 0.22f, 0.27f);
        var floorMaterial = new Material(Shader.Lit) { Name = "Studio Floor", Color = Color.FromHex("#1d2026") };
        var wallMaterial = new Material(Shader.Lit) { Name = "Backdrop", Color = Color.FromHex("#2a2f38") };
        var tableMaterial = new Material(Shader.Lit) { Name = "Turntable", Color = Color.FromHex("#4a505a") };
        var glowMaterial = new Material(Shader.Unlit) { Name = "Light Strip", Color = Color.FromHex("#fff3e2"), EmissionColor = Color.FromHex("#fff3e2") };
        var accentMaterial = new Material(Shader.Unlit) { Name = "Table Edge", Color = MenuStyle.Accent };

        MeshObject.Create(engine, "Floor", Mesh.Plane(80f, 80f), floorMaterial, Vector3.Zero);
        BuildBackdrop(engine, wallMaterial);
        // The edge disc has a radius of 2.98 against the table's 2.9 and spans heights 0 to 0.04,
        // so a thin accent ring 0.08 wide shows around the foot of the table.
        MeshObject.Create(engine, "TableEdge", Mesh.Cylinder(TableRadius + 0.08f, 0.04f, 64), accentMaterial, new Vector3(0f, 0.02f, 0f));
        for (int strip = -1; strip <= 1; strip++)
        {
            MeshObject.Create(engine, "LightStrip", Mesh.Box(new Vector3(6f, 0.05f, 0.25f)), glowMaterial, new Vector3(0f, 6.5f, strip * 2.2f));
        }

        // Centred at half its height, so the table stands on the floor at 0 and its top lies at
        // 0.12. ShowroomCar relies on this when it places the car.
        SceneObject turntable = MeshObject.Create(engine, "Turntable", Mesh.Cylinder(TableRadius, TableHeight, 64), tableMaterial, new Vector3(0f, TableHeight * 0.5f, 0f));
        car = ShowroomCar.Build(engine, turntable.Transform);

        BuildLights(engine);
        return turntable.Add<GarageRotateCar>();
    }

    /// <summary>
    /// Stands 28 panels on a circle of radius 16, one every 12.86 degrees. Neighbours are about 3.6
    /// apart and each panel is 3.8 wide, so they overlap slightly and leave no gap. A change to the
    /// count or the radius needs the width checked again.
    /// </summary>
    private static void BuildBackdrop(GameEngine engine, Material material)
    {
        const int panels = 28;
        const float radius = 16f;
        for (int i = 0; i < panels; i++)
        {
            float angle = i * 360f / panels;
            float radians = angle * MathF.PI / 180f;
            var position = new Vector3(MathF.Sin(radians) * radius, 5f, MathF.Cos(radians) * radius);
            SceneObject panel = MeshObject.Create(engine, "Backdrop", Mesh.Box(new Vector3(3.8f, 10f, 0.2f)), material, position);
            // The yaw equals the panel's bearing, which turns its broad side to the centre: panel
            // 7 has an angle of 90, stands at x = 16, z = 0 and is turned a quarter.
            panel.Transform.Rotation = Euler.ToQuaternion(0f, angle, 0f);
        }
    }

    private static void BuildLights(GameEngine engine)
    {
        SceneObject sunObject = engine.CreateObject("Studio Sun");
        sunObject.Transform.Rotation = Euler.ToQuaternion(55f, 150f, 0f);
        Light sun = sunObject.Add<Light>();
        sun.Color = Color.FromHex("#fff6ea");
        sun.Intensity = 0.55f;
        // Replaces whichever light the renderer held as its sun.
        engine.Rendering.Sun = sun;

        Spot(engine, "Key Left", new Vector3(-4.5f, 5.5f, 4.5f), Color.FromHex("#fff1dc"), 2.4f);
        Spot(engine, "Key Right", new Vector3(4.5f, 5.5f, 3.5f), Color.FromHex("#e6efff"), 2.0f);
        Point(engine, "Rim Left", new Vector3(-4f, 2.2f, -4.5f), Color.FromHex("#ffb066"), 1.6f);
        Point(engine, "Rim Right", new Vector3(4f, 2.2f, -4.5f), Color.FromHex("#6fb6ff"), 1.6f);
    }

    /// <summary>
    /// Aims at a point 0.6 above the centre of the stage. The position has to be set before LookAt,
    /// which works out the direction from it. Key Left is about 8 away from that point, well within
    /// the range of 14.
    /// </summary>
    private static void Spot(GameEngine engine, string name, Vector3 position, Color color, float intensity)
    {
        SceneObject spot = engine.CreateObject(name);
        spot.Transform.Position = position;
        spot.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        Light light = spot.Add<Light>();
        light.Kind = LightKind.Spot;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 14f;
        light.SpotAngle = 48f;
    }

    /// <summary>
    /// Shines in all directions, so only the position matters. The rim lights are about 6.4 from
    /// the origin, within the range of 9.
    /// </summary>
    private static void Point(GameEngine engine, string name, Vector3 position, Color color, float intensity)
    {
        SceneObject point = engine.CreateObject(name);
        point.Transform.Position = position;
        Light light = point.Add<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 9f;
    }
}
