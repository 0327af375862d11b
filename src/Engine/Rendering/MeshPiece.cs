namespace CityDrive.Engine.Rendering;

/// <summary>One GPU-sized part of a sub-mesh: the source vertex indices it uses and its triangles over them.</summary>
internal sealed class MeshPiece
{
    public MeshPiece(int subMesh) => SubMesh = subMesh;

    public int SubMesh { get; }

    public List<int> Vertices { get; } = new();

    public List<ushort> Indices { get; } = new();
}
