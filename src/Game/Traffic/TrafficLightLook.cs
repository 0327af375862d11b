using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Traffic;

/// <summary>Signal poles and their lamps: a dark head on a grey pole, the lit lamp a bright disc on its face.</summary>
public sealed class TrafficLightLook
{
    public const float PoleHeight = 3f;

    /// <summary>Vertical distance between lamp centres (red on top, green at the bottom).</summary>
    public const float LampPitch = 0.38f;

    private static readonly Vector3 HeadSize = new(0.44f, 1.22f, 0.32f);

    public TrafficLightLook()
    {
        Housing = new Material(Shader.Lit) { Name = "signal housing" };
        Lamps =
        [
            Lamp("green lamp", new Color(0.2f, 1f, 0.35f)),
            Lamp("yellow lamp", new Color(1f, 0.8f, 0.1f)),
            Lamp("red lamp", new Color(1f, 0.12f, 0.08f)),
        ];
        LampMesh = Mesh.Sphere(0.17f, 12);
    }

    public Material Housing { get; }

    /// <summary>Green, yellow and red, in the order of a light's lamps.</summary>
    public IReadOnlyList<Material> Lamps { get; }

    public Mesh LampMesh { get; }

    /// <summary>A lamp's night glow, drawn with the lamp as its second sub-mesh.</summary>
    public Mesh HaloMesh { get; } = Mesh.Halo();

    /// <summary>Centre of the head above the pole's foot.</summary>
    public static float HeadHeight => PoleHeight + (HeadSize.Y * 0.5f);

    /// <summary>Adds a pole with its head facing <paramref name="facing"/> (towards the traffic it signals).</summary>
    public static void AddPole(MeshBuilder builder, Vector3 foot, Vector3 facing)
    {
        Matrix4x4 turn = Matrix4x4.CreateWorld(Vector3.Zero, -facing, Axis.Up);
        builder.Append(Mesh.Cylinder(0.07f, PoleHeight, 8), Matrix4x4.CreateTranslation(foot + new Vector3(0f, PoleHeight * 0.5f, 0f)), Color.FromHex("#6d7278"));
        builder.Append(Mesh.Box(HeadSize), turn * Matrix4x4.CreateTranslation(foot + new Vector3(0f, HeadHeight, 0f)), Color.FromHex("#1f2124"));
    }

    /// <summary>Where lamp <paramref name="lamp"/> (0 green, 1 yellow, 2 red) of a head sits.</summary>
    public static Vector3 LampPosition(Vector3 foot, Vector3 facing, int lamp) =>
        foot + new Vector3(0f, HeadHeight + ((lamp - 1) * LampPitch), 0f) + (facing * (HeadSize.Z * 0.5f));

    private static Material Lamp(string name, Color color) =>
        new(Shader.Unlit) { Name = name, Color = color, EmissionColor = color };
}
