/*
 * Builds each prop from boxes and cylinders, placed by their centres and coloured per part. Every
 * builder call makes a new mesh. The size constants are separate numbers, except that Piece is
 * built from its own, so resizing a model means updating its constant too.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>The street props' models, each merged into one vertex-coloured mesh with its foot at the origin.</summary>
public static class PropMeshes
{
    public static readonly Vector3 ConeSize = new(0.42f, 0.7f, 0.42f);
    public static readonly Vector3 BinSize = new(0.62f, 1f, 0.62f);
    public static readonly Vector3 BoxesSize = new(0.75f, 0.95f, 0.65f);
    public static readonly Vector3 PieceSize = new(0.3f, 0.06f, 0.3f);

    /// <summary>
    /// The stripe's radius is 0.005 larger than the body's, so it shows outside it.
    /// </summary>
    public static Mesh Cone() => new MeshBuilder()
        .Append(Mesh.Box(new Vector3(0.42f, 0.05f, 0.42f)), At(0f, 0.025f), WorldLook.ConeOrange)
        .Append(Mesh.Cylinder(0.09f, 0.65f, 12), At(0f, 0.375f), WorldLook.ConeOrange)
        .Append(Mesh.Cylinder(0.095f, 0.1f, 12), At(0f, 0.45f), WorldLook.ConeStripe)
        .Build("Cone");

    /// <summary>
    /// The body ends at 0.94, where the lid starts: 0.97 - 0.06 / 2.
    /// </summary>
    public static Mesh Bin() => new MeshBuilder()
        .Append(Mesh.Cylinder(0.28f, 0.94f, 16), At(0f, 0.47f), WorldLook.BinGreen)
        .Append(Mesh.Cylinder(0.31f, 0.06f, 16), At(0f, 0.97f), WorldLook.BinLid)
        .Build("Bin");

    /// <summary>
    /// Rotation comes before translation, so the upper box turns about its own centre; it rests at
    /// 0.725 - 0.45 / 2 = 0.5, the lower box's top.
    /// </summary>
    public static Mesh Boxes() => new MeshBuilder()
        .Append(Mesh.Box(new Vector3(0.75f, 0.5f, 0.65f)), At(0f, 0.25f), WorldLook.Cardboard)
        .Append(Mesh.Box(new Vector3(0.77f, 0.06f, 0.12f)), At(0f, 0.5f), WorldLook.CardboardTape)
        .Append(Mesh.Box(new Vector3(0.5f, 0.45f, 0.45f)), Matrix4x4.CreateRotationY(0.35f) * At(0.05f, 0.725f), WorldLook.Cardboard)
        .Build("Boxes");

    /// <summary>
    /// Centred on the origin, not standing on it.
    /// </summary>
    public static Mesh Piece() => new MeshBuilder()
        .Append(Mesh.Box(PieceSize), Matrix4x4.Identity, WorldLook.Cardboard)
        .Build("CardboardPiece");

    /// <summary>A square painted on the ground, slightly larger than the prop's foot.</summary>
    public static Mesh Shadow(Vector3 propSize) => Mesh.Plane(propSize.X * 1.5f, propSize.Z * 1.5f);

    private static Matrix4x4 At(float x, float y) => Matrix4x4.CreateTranslation(x, y, 0f);
}
