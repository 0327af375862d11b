using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// Meshes of the car's smaller parts, coloured per vertex. Round parts (wheels, steering wheel, gauges)
/// turn about their local X axis and lie in the local Y-Z plane.
/// </summary>
internal static class CarPartMeshes
{
    public const int WheelVariantCount = 4;

    private const float Deg = MathF.PI / 180f;

    // Gauges read clockwise to the driver from the lower left; 140 degrees about X points a Y-long needle there.
    private const float GaugeZeroTurn = 140f;
    private const float GaugeSweep = 280f;

    private static readonly Color Silver = Color.FromHex("#c9ccd1");
    private static readonly Color Graphite = Color.FromHex("#3a3c42");
    private static readonly Color DeepBlack = Color.FromHex("#141416");
    private static readonly Color Chrome = Color.FromHex("#e6e8ec");
    private static readonly Color SportRed = Color.FromHex("#d2232a");
    private static readonly Color Steel = Color.FromHex("#7d8088");
    private static readonly Color Leather = Color.FromHex("#1f1f23");
    private static readonly Color Marker = Color.FromHex("#f0a020");
    private static readonly Color Dial = Color.FromHex("#0d0e11");

    /// <summary>A box of the given size moved to <paramref name="at"/>.</summary>
    public static Matrix4x4 At(Vector3 at) => Matrix4x4.CreateTranslation(at);

    /// <summary>A Y-long box leaning over by <paramref name="degrees"/> about X, then moved.</summary>
    public static Matrix4x4 Turned(float degrees, Vector3 at) => Matrix4x4.CreateRotationX(degrees * Deg) * Matrix4x4.CreateTranslation(at);

    /// <summary>A box stretched between two points, <paramref name="thickness"/> across.</summary>
    public static Matrix4x4 Strut(Vector3 from, Vector3 to, float thickness)
    {
        Vector3 d = to - from;
        float length = d.Length();
        Vector3 dir = d / length;
        Vector3 axis = Vector3.Cross(Axis.Up, dir);
        Quaternion turn = axis.LengthSquared() < 1e-8f
            ? (dir.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
        return Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>A disc of the given thickness whose axis is local X, centred at x.</summary>
    public static Matrix4x4 AxleDisc(float x = 0f) => Matrix4x4.CreateRotationZ(90f * Deg) * Matrix4x4.CreateTranslation(x, 0f, 0f);

    public static Mesh Wheel(int variant, float radius, float width, Color tyre)
    {
        var b = new MeshBuilder();
        float w = width;
        switch (variant)
        {
            case 1:
                // Low-profile sport tyre, black ten-spoke rim with a red lip.
                b.Append(Mesh.Cylinder(radius, w, 28), AxleDisc(), tyre);
                b.Append(Mesh.Cylinder(radius * 0.76f, w + 0.012f, 28), AxleDisc(), SportRed);
                b.Append(Mesh.Cylinder(radius * 0.7f, w + 0.016f, 28), AxleDisc(), DeepBlack);
                Spokes(b, 10, radius * 0.68f, w + 0.03f, 0.022f, Graphite);
                b.Append(Mesh.Cylinder(radius * 0.14f, w + 0.04f, 16), AxleDisc(), SportRed);
                break;
            case 2:
                // Chrome deep dish with bolts.
                b.Append(Mesh.Cylinder(radius, w, 28), AxleDisc(), tyre);
                b.Append(Mesh.Cylinder(radius * 0.7f, w + 0.012f, 28), AxleDisc(), Chrome);
                b.Append(Mesh.Cylinder(radius * 0.46f, w + 0.02f, 24), AxleDisc(), Silver);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * 60f * Deg;
                    var bolt = Matrix4x4.CreateRotationZ(90f * Deg) * Matrix4x4.CreateTranslation(0f, MathF.Cos(a) * radius * 0.3f, MathF.Sin(a) * radius * 0.3f);
                    b.Append(Mesh.Cylinder(radius * 0.05f, w + 0.03f, 8), bolt, Graphite);
                }

                break;
            case 3:
                // Off-road: chunky tread blocks, plain steel rim.
                b.Append(Mesh.Cylinder(radius * 0.94f, w + 0.03f, 28), AxleDisc(), tyre);
                for (int i = 0; i < 18; i++)
                {
                    float a = i * 20f;
                    b.Append(Mesh.Box(new Vector3(w + 0.03f, radius * 0.14f, radius * 0.22f)), Turned(a, Vector3.Zero) * RadialOut(a, radius * 0.93f), tyre * 0.8f);
                }

                b.Append(Mesh.Cylinder(radius * 0.56f, w + 0.04f, 24), AxleDisc(), Steel);
                for (int i = 0; i < 8; i++)
                {
                    float a = (i * 45f) + 22.5f;
                    var hole = Matrix4x4.CreateRotationZ(90f * Deg) * RadialOut(a, radius * 0.36f);
                    b.Append(Mesh.Cylinder(radius * 0.07f, w + 0.05f, 8), hole, Graphite);
                }

                break;
            default:
                // Classic silver five-spoke.
                b.Append(Mesh.Cylinder(radius, w, 28), AxleDisc(), tyre);
                b.Append(Mesh.Cylinder(radius * 0.66f, w + 0.012f, 28), AxleDisc(), Silver);
                b.Append(Mesh.Cylinder(radius * 0.58f, w + 0.016f, 28), AxleDisc(), Graphite);
                Spokes(b, 5, radius * 0.6f, w + 0.03f, 0.05f, Silver);
                b.Append(Mesh.Cylinder(radius * 0.13f, w + 0.04f, 16), AxleDisc(), Silver);
                break;
        }

        return b.Build("Wheel" + variant);
    }

    /// <summary>Rim, three spokes, hub and a marker at twelve o'clock, so the turn shows.</summary>
    public static Mesh SteeringWheel(float radius)
    {
        var b = new MeshBuilder();
        const int segments = 24;
        float segment = 2f * MathF.PI * radius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            b.Append(Mesh.Box(new Vector3(0.032f, segment, 0.032f)), Turned(a + 90f, Vector3.Zero) * RadialOut(a, radius), Leather);
        }

        b.Append(Mesh.Box(new Vector3(0.04f, 0.05f, 0.036f)), RadialOut(0f, radius), Marker);
        foreach (float spoke in new[] { 90f, -90f, 180f })
        {
            b.Append(Mesh.Box(new Vector3(0.018f, radius, 0.05f)), Turned(spoke, Vector3.Zero) * RadialOut(spoke, radius * 0.5f), Graphite);
        }

        b.Append(Mesh.Cylinder(radius * 0.3f, 0.05f, 16), AxleDisc(), Leather);
        b.Append(Mesh.Box(new Vector3(0.26f, 0.05f, 0.05f)), Matrix4x4.CreateTranslation(0.14f, 0f, 0f), Graphite);
        return b.Build("SteeringWheel");
    }

    /// <summary>The dark face of a dial, facing local -X.</summary>
    public static Mesh GaugeDial(float radius) => new MeshBuilder().Append(Mesh.Cylinder(radius, 0.01f, 24), AxleDisc(), Dial).Build("GaugeDial");

    /// <summary>The bezel behind a dial's face and eight ticks over the needle's sweep: what glows at night.</summary>
    public static Mesh GaugeMarkings(float radius)
    {
        var b = new MeshBuilder();
        b.Append(Mesh.Cylinder(radius + 0.008f, 0.008f, 24), AxleDisc(0.004f), Silver);
        for (int i = 0; i < 8; i++)
        {
            float turn = GaugeZeroTurn - (i * GaugeSweep / 7f);
            b.Append(Mesh.Box(new Vector3(0.004f, radius * 0.2f, 0.005f)), Turned(turn, Vector3.Zero) * RadialOut(turn, radius * 0.78f) * Matrix4x4.CreateTranslation(-0.006f, 0f, 0f), Color.White);
        }

        return b.Build("GaugeMarkings");
    }

    /// <summary>A needle on its pivot pointing at the dial's zero.</summary>
    public static Mesh Needle(float length)
    {
        var b = new MeshBuilder();
        b.Append(Mesh.Box(new Vector3(0.004f, length, 0.005f)), Matrix4x4.CreateTranslation(0f, length * 0.4f, 0f) * Turned(GaugeZeroTurn, new Vector3(-0.008f, 0f, 0f)), Color.White);
        return b.Build("Needle");
    }

    /// <summary>Moves a piece from the axle out to <paramref name="distance"/> in the direction a Y-long box takes when turned by <paramref name="degrees"/>.</summary>
    private static Matrix4x4 RadialOut(float degrees, float distance)
    {
        float a = degrees * Deg;
        return Matrix4x4.CreateTranslation(0f, MathF.Cos(a) * distance, MathF.Sin(a) * distance);
    }

    private static void Spokes(MeshBuilder b, int count, float length, float thickness, float width, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * 360f / count;
            b.Append(Mesh.Box(new Vector3(thickness, length, width)), Turned(a, Vector3.Zero) * RadialOut(a, length * 0.5f), color);
        }
    }
}
