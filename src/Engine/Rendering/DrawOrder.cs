namespace CityDrive.Engine.Rendering;

/// <summary>
/// Ids that order draws so that one material's (and one mesh's) draws follow each other, which saves
/// rebinding shaders, uniforms and textures between them.
/// </summary>
internal static class DrawOrder
{
    private static int _nextId;

    public static int NextId() => Interlocked.Increment(ref _nextId);

    public static ulong Key(MeshRenderer renderer)
    {
        Material? material = renderer.MaterialFor(0);
        Mesh? mesh = renderer.Mesh;
        return ((ulong)(uint)(material?.DrawId ?? 0) << 32) | (uint)(mesh?.DrawId ?? 0);
    }
}
