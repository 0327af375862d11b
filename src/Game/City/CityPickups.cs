/*
 * Builds one scene object per money or fuel marker of the map, all under a single "Pickups" root
 * whose transform is returned. For each marker, Pickup makes the object that carries the trigger
 * box, the bonusTrigger with its mode and amount, and the sound; it hands back a spinning child,
 * to which Part attaches the meshes. FuelGuide later finds the fuel pickups by their mode and
 * reads the collider on the same object to tell which are untaken, so both components must stay
 * together there.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Map;
using CityDrive.Game.Progress;
using CityDrive.Game.World;

namespace CityDrive.Game.City;

/// <summary>Money coins and fuel cans on the roads where the map puts them, spinning above the centre line.</summary>
public static class CityPickups
{
    public const float MoneyAmount = 100f;
    public const float FuelAmount = 300f;

    /// <summary>Wide enough to catch a car in either lane as it drives over the centre line.</summary>
    public static readonly Vector3 TriggerSize = new(5f, 3f, 5f);

    /// <summary>
    /// Measured from the marker's position, not from the centre of the trigger.
    /// </summary>
    private const float FloatHeight = 1.3f;
    private const float FuelMinimapMarkRadius = 3.5f;

    /// <summary>
    /// Time for a third of a turn; a full turn takes three times this, 2.4 seconds.
    /// </summary>
    private const float TurnSeconds = 0.8f;

    public static Transform Build(GameEngine engine, CityMap map)
    {
        SceneObject root = engine.CreateObject("Pickups");
        // Materials, meshes and clips are made once here and shared by the pickups, so changing
        // one at run time changes each pickup that uses it.
        var coin = new Material(Shader.Lit) { Name = "Coin", Color = Color.FromHex("#f2c230"), EmissionColor = Color.FromHex("#5a4300") };
        var can = new Material(Shader.Lit) { Name = "FuelCan", Color = Color.FromHex("#d3332b"), EmissionColor = Color.FromHex("#3a0a08") };
        var cap = new Material(Shader.Lit) { Name = "FuelCap", Color = Color.FromHex("#2b2b2b") };
        Mesh coinMesh = Mesh.Cylinder(0.8f, 0.2f, 24);
        Mesh canMesh = Mesh.Box(new Vector3(0.9f, 1.1f, 0.45f));
        Mesh capMesh = Mesh.Cylinder(0.14f, 0.25f, 12);
        AudioClip cash = ClipSynth.Cash();
        AudioClip pickup = ClipSynth.Pickup();
        var fuelMark = new Material(Shader.Unlit) { Name = "FuelMinimapMark", Color = FuelGuideContent.Amber };
        Mesh markMesh = Mesh.Cylinder(FuelMinimapMarkRadius, 0.1f, 16);

        foreach (CityMarker marker in map.MoneyPickups)
        {
            SceneObject visual = Pickup(root, "Money", marker, bonusTrigger.tMode.money, MoneyAmount, cash);
            // A cylinder's axis is upright, so the quarter turn about x stands the coin on its
            // edge. It sits on the part because the animation drives the rotation of the parent.
            Part(visual, coinMesh, coin, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        }

        foreach (CityMarker marker in map.FuelPickups)
        {
            SceneObject visual = Pickup(root, "Fuel", marker, bonusTrigger.tMode.fuel, FuelAmount, pickup);
            Part(visual, canMesh, can, Vector3.Zero, Quaternion.Identity);
            // The can's top is at 0.55 and the cap spans 0.525 to 0.775, so it sinks slightly into
            // the can and leaves no gap.
            Part(visual, capMesh, cap, new Vector3(0.25f, 0.65f, 0f), Quaternion.Identity);

            // Seen from the minimap camera only, in the pump badge's amber, and gone with the can once it is taken.
            SceneObject mark = Part(visual, markMesh, fuelMark, new Vector3(0f, CarMinimapIcon.Height, 0f), Quaternion.Identity);
            mark.Layer = Layers.Minimap;
            mark.Get<MeshRenderer>()!.CastShadows = false;
        }

        return root.Transform;
    }

    /// <summary>The pickup object with its trigger and sound; returns its first child, the spinning visible part.</summary>
    private static SceneObject Pickup(SceneObject root, string name, CityMarker marker, bonusTrigger.tMode mode, float amount, AudioClip sound)
    {
        GameEngine engine = root.Engine;
        SceneObject obj = engine.CreateObject(name, root.Transform);
        obj.Layer = Layers.IgnoreRaycast;
        // Raised by half the box's height, so that the trigger stands on the marker and reaches 3
        // up.
        obj.Transform.SetPositionAndRotation(marker.Position + new Vector3(0f, TriggerSize.Y * 0.5f, 0f), marker.Rotation);
        BoxCollider trigger = obj.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = TriggerSize;

        SceneObject visual = engine.CreateObject("Visual", obj.Transform);
        // Takes back the raise of the parent: 1.3 - 1.5 = -0.2, which puts the visible part 1.3
        // above the marker.
        visual.Transform.LocalPosition = new Vector3(0f, FloatHeight - TriggerSize.Y * 0.5f, 0f);
        Animator spin = visual.Add<Animator>();
        // Three tweens of 120 degrees start at 0, 0.8 and 1.6 seconds, each from the angle where
        // the last one ended. The final 360 degrees look the same as 0, so the loop restarts
        // without a jump.
        spin.AddState(new AnimatorState(
            "spin",
            Tween.Rotation(new Vector3(0f, 120f, 0f), TurnSeconds, eulerFrom: Vector3.Zero),
            Tween.Rotation(new Vector3(0f, 240f, 0f), TurnSeconds, TurnSeconds, eulerFrom: new Vector3(0f, 120f, 0f)),
            Tween.Rotation(new Vector3(0f, 360f, 0f), TurnSeconds, 2f * TurnSeconds, eulerFrom: new Vector3(0f, 240f, 0f)))
        { Loop = true });
        spin.DefaultState = "spin";

        bonusTrigger bonus = obj.Add<bonusTrigger>();
        bonus.mode = mode;
        bonus.amount = amount;
        bonus.aSource = obj.Add<AudioSource>();
        bonus.aSource.Spatial = true;

        // A reward's chime stays in tune however fast the car takes it.
        bonus.aSource.Doppler = false;
        bonus.sound = sound;
        return visual;
    }

    private static SceneObject Part(SceneObject visual, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        SceneObject part = visual.Engine.CreateObject(mesh.Name, visual.Transform);
        part.Transform.SetLocalPositionAndRotation(position, rotation);
        part.Add<MeshFilter>().Mesh = mesh;
        part.Add<MeshRenderer>().SharedMaterial = material;
        return part;
    }
}
