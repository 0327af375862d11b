/*
 * Walks each sub-mesh triangle by triangle, copying indices into the current MeshPiece and
 * renumbering them from zero through a dictionary. When the piece might overflow it is stored and
 * a fresh one begins, so a vertex used on both sides of a cut appears in both pieces.
 */
namespace CityDrive.Engine.Rendering;

/// <summary>
/// Cuts a mesh into GPU-sized pieces: one or more per sub-mesh, each with at most 65,535 vertices
/// (16-bit indices) and only the vertices its triangles use.
/// </summary>
internal static class MeshPieces
{
    public const int MaxVertices = ushort.MaxValue;

    public static List<MeshPiece> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var pieces = new List<MeshPiece>();
        var remap = new Dictionary<int, int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var current = new MeshPiece(s);
            int[] tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // Assumes that all three corners are new, so a triangle is never cut in half. At
                // the default limit a piece with 65,532 vertices still accepts one, while 65,533
                // starts a new piece; the highest local index is then 65,534, which fits a ushort.
                if (current.Vertices.Count + 3 > maxVertices)
                {
                    pieces.Add(current);
                    current = new MeshPiece(s);
                    remap.Clear();
                }

                for (int k = 0; k < 3; k++)
                {
                    int source = tris[i + k];
                    if (!remap.TryGetValue(source, out int local))
                    {
                        local = current.Vertices.Count;
                        remap[source] = local;
                        current.Vertices.Add(source);
                    }

                    current.Indices.Add((ushort)local);
                }
            }

            // A sub-mesh without triangles yields no piece.
            if (current.Indices.Count > 0)
            {
                pieces.Add(current);
            }

            remap.Clear();
        }

        return pieces;
    }
}
