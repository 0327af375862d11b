using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The traffic cars' own look, built once per engine and shared by every traffic car: a handful of body
/// variants (one vertex-coloured mesh each), the wheel, and the lit brake lamps.
/// </summary>
public sealed class TrafficCarLook
{
    private static readonly Color Glass = Color.FromHex("#25303b");
    private static readonly Color Trim = Color.FromHex("#1e1f22");
    private static readonly Color HeadLamp = Color.FromHex("#f4f1dc");
    private static readonly Color TailLamp = Color.FromHex("#5a0d0d");
    private static readonly Color Tyre = Color.FromHex("#1b1b1c");
    private static readonly Color Rim = Color.FromHex("#a9adb3");


    public TrafficCarLook()
    {
        Paint = new Material(Shader.Lit) { Name = "traffic paint" };
        BrakeLamp = new Material(Shader.Unlit) { Name = "traffic brake lamp", Color = new Color(1f, 0.12f, 0.08f), EmissionColor = new Color(1f, 0.1f, 0.05f) };
        Bodies =
        [
            Body("saloon", Color.FromHex("#2d5da8"), new(1.8f, 0.62f, 4.2f), new(1.56f, 0.5f, 2.1f), -0.25f),
            Body("hatchback", Color.FromHex("#c23b30"), new(1.76f, 0.62f, 3.9f), new(1.56f, 0.56f, 2.0f), -0.55f),
            Body("van", Color.FromHex("#e8e6df"), new(1.9f, 0.72f, 4.3f), new(1.8f, 0.82f, 3.2f), -0.4f),
            Body("taxi", Color.FromHex("#e7b622"), new(1.8f, 0.62f, 4.2f), new(1.56f, 0.5f, 2.1f), -0.25f, roofSign: true),
            Body("estate", Color.FromHex("#3f6b4a"), new(1.8f, 0.62f, 4.3f), new(1.56f, 0.52f, 2.7f), -0.5f),
        ];
        Wheel = WheelMesh();
        MinimapMark = Mesh.Box(new Vector3(5f, 0.1f, 9f));
        MinimapPaint = new Material(Shader.Unlit) { Name = "traffic minimap mark", Color = Color.FromHex("#4fd0ff") };
        // The halos (second sub-mesh) show at night only, with the halo material.
        BrakeLampMesh = new MeshBuilder()
            .Append(Mesh.Box(new Vector3(0.34f, 0.14f, 0.05f)), Matrix4x4.CreateTranslation(-0.62f, 0f, 0f), Color.White)
            .Append(Mesh.Box(new Vector3(0.34f, 0.14f, 0.05f)), Matrix4x4.CreateTranslation(0.62f, 0f, 0f), Color.White)
            .Append(Mesh.Halo(), Matrix4x4.CreateTranslation(-0.62f, 0f, -0.04f), Color.White, 1)
            .Append(Mesh.Halo(), Matrix4x4.CreateTranslation(0.62f, 0f, -0.04f), Color.White, 1)
            .Build("traffic brake lamps");
    }

    /// <summary>Height of the head lamps above the car's origin (road level).</summary>
    public const float HeadLampHeight = 0.71f;

    private static readonly Color HeadLampLit = new(1f, 0.97f, 0.88f);
    private static readonly Color TailLampLit = new(0.7f, 0.05f, 0.04f);
    private static readonly Color HeadLampHalo = new(1f, 0.95f, 0.82f);
    private static readonly Color TailLampHalo = new(0.85f, 0.06f, 0.05f);

    private readonly Dictionary<float, Mesh> _nightLampMeshes = new();

    /// <summary>The lit head and tail lamps at night, in the colours of the night lamp mesh.</summary>
    public Material NightLamp { get; } = new(Shader.Unlit) { Name = "traffic night lamp" };

    /// <summary>
    /// A traffic car's night lamps about its origin, <paramref name="nose"/> from the middle to either end,
    /// in three sub-meshes so that a car's lights cost three draws: the lit lamps, their halos, and the
    /// beams on the road. One mesh per length of car, shared.
    /// </summary>
    public Mesh NightLampMesh(float nose)
    {
        if (_nightLampMeshes.TryGetValue(nose, out Mesh? cached))
        {
            return cached;
        }

        var builder = new MeshBuilder();
        Mesh lamp = Mesh.Box(new Vector3(0.3f, 0.12f, 0.03f));
        Mesh halo = Mesh.Halo();
        for (int side = -1; side <= 1; side += 2)
        {
            var head = new Vector3(side * 0.6f, HeadLampHeight, nose + 0.03f);
            var tail = new Vector3(side * 0.62f, LampHeight, -nose - 0.03f);
            builder.Append(lamp, Matrix4x4.CreateTranslation(head), HeadLampLit, 0);
            builder.Append(lamp, Matrix4x4.CreateTranslation(tail), TailLampLit, 0);
            builder.Append(halo, Matrix4x4.CreateTranslation(head), HeadLampHalo, 1);
            builder.Append(halo, Matrix4x4.CreateTranslation(tail), TailLampHalo, 1);
        }

        builder.Append(Headlamps.BeamMesh(nose, [-0.6f, 0.6f]), Matrix4x4.Identity, Color.White, 2);
        Mesh mesh = builder.Build("traffic night lamps");
        _nightLampMeshes[nose] = mesh;
        return mesh;
    }

    /// <summary>Vertex-coloured lit material of the bodies and wheels.</summary>
    public Material Paint { get; }

    public Material BrakeLamp { get; }

    public IReadOnlyList<Mesh> Bodies { get; }

    /// <summary>A wheel with its axle along x, centred on the origin.</summary>
    public Mesh Wheel { get; }

    /// <summary>A traffic car's mark on the minimap, larger than the car so that it reads at the minimap's scale.</summary>
    public Mesh MinimapMark { get; }

    /// <summary>Bright blue against the minimap's roads and markings, apart from the player's yellow arrow.</summary>
    public Material MinimapPaint { get; }

    /// <summary>Both brake lamps, centred on the middle of the car's rear at lamp height.</summary>
    public Mesh BrakeLampMesh { get; }

    /// <summary>Height of the brake lamps above the car's origin (road level).</summary>
    public const float LampHeight = 0.82f;

    private static Mesh Body(string name, Color paint, Vector3 lower, Vector3 cabin, float cabinOffset, bool roofSign = false)
    {
        const float ground = 0.28f;
        float lowerY = ground + (lower.Y * 0.5f);
        float cabinY = ground + lower.Y + (cabin.Y * 0.5f);
        float rear = -lower.Z * 0.5f;
        float front = lower.Z * 0.5f;
        var b = new MeshBuilder()
            .Append(Mesh.Box(lower), Matrix4x4.CreateTranslation(0f, lowerY, 0f), paint)
            .Append(Mesh.Box(new Vector3(lower.X + 0.04f, 0.16f, lower.Z + 0.04f)), Matrix4x4.CreateTranslation(0f, ground + 0.08f, 0f), Trim)
            .Append(Mesh.Box(cabin), Matrix4x4.CreateTranslation(0f, cabinY, cabinOffset), Glass)
            .Append(Mesh.Box(new Vector3(cabin.X - 0.02f, 0.08f, cabin.Z - 0.1f)), Matrix4x4.CreateTranslation(0f, cabinY + (cabin.Y * 0.5f), cabinOffset), paint)
            .Append(Mesh.Box(new Vector3(0.3f, 0.12f, 0.04f)), Matrix4x4.CreateTranslation(-0.6f, lowerY + 0.12f, front), HeadLamp)
            .Append(Mesh.Box(new Vector3(0.3f, 0.12f, 0.04f)), Matrix4x4.CreateTranslation(0.6f, lowerY + 0.12f, front), HeadLamp)
            .Append(Mesh.Box(new Vector3(0.32f, 0.12f, 0.04f)), Matrix4x4.CreateTranslation(-0.62f, LampHeight, rear), TailLamp)
            .Append(Mesh.Box(new Vector3(0.32f, 0.12f, 0.04f)), Matrix4x4.CreateTranslation(0.62f, LampHeight, rear), TailLamp);
        if (roofSign)
        {
            b.Append(Mesh.Box(new Vector3(0.6f, 0.18f, 0.25f)), Matrix4x4.CreateTranslation(0f, cabinY + (cabin.Y * 0.5f) + 0.13f, cabinOffset), Color.FromHex("#f7f2d0"));
        }

        Mesh mesh = b.Build("traffic " + name);
        return mesh;
    }

    private static Mesh WheelMesh()
    {
        Matrix4x4 axleAlongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        return new MeshBuilder()
            .Append(Mesh.Cylinder(0.34f, 0.24f, 16), axleAlongX, Tyre)
            .Append(Mesh.Cylinder(0.2f, 0.26f, 12), axleAlongX, Rim)

            // A spoke across the rim, so the spin can be seen.
            .Append(Mesh.Box(new Vector3(0.27f, 0.05f, 0.36f)), Matrix4x4.Identity, Trim)
            .Build("traffic wheel");
    }
}
