using CityDrive.Engine.Rendering;

namespace CityDrive.Game.City;

/// <summary>The city's materials that light up at night: the window shades, the street lamps' glass, the lamps' halos and their pools.</summary>
public sealed class CityGlowMaterials
{
    public CityGlowMaterials()
    {
        Windows = new Material[SceneryBatch.WindowShades];
        for (int i = 0; i < Windows.Length; i++)
        {
            Windows[i] = new Material(Shader.Lit) { Name = "CityWindows" + i };
        }

        LampGlass = new Material(Shader.Lit) { Name = "StreetLampGlass" };
        Pools = new Material(Shader.Unlit) { Name = "StreetLampPools", Color = Color.White.WithAlpha(0f) };
        Halos = new Material(Shader.Halo) { Name = "StreetLampHalos", Color = CityLook.LampGlow with { A = 0f }, HaloRadius = CityLook.LampHaloRadius };
    }

    public Material Solid { get; } = new(Shader.Lit) { Name = "City" };

    /// <summary>One per shade of <see cref="CityLook.NightWindowGlows"/>.</summary>
    public Material[] Windows { get; }

    public Material LampGlass { get; }

    public Material Halos { get; }

    /// <summary>The lamps' pools on the ground, unseen (alpha 0) by day.</summary>
    public Material Pools { get; }

    /// <summary>The materials of a scenery chunk, in the order of <see cref="SceneryBatch"/>'s sub-meshes.</summary>
    public Material[] ChunkMaterials()
    {
        var materials = new Material[SceneryBatch.SubMeshCount];
        materials[SceneryBatch.SolidSubMesh] = Solid;
        for (int i = 0; i < Windows.Length; i++)
        {
            materials[SceneryBatch.FirstWindowSubMesh + i] = Windows[i];
        }

        materials[SceneryBatch.LampSubMesh] = LampGlass;
        materials[SceneryBatch.HaloSubMesh] = Halos;
        materials[SceneryBatch.PoolSubMesh] = Pools;
        return materials;
    }
}
