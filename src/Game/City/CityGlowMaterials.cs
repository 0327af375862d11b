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

        LampGlass = new Material[SceneryBatch.LampGroups];
        Halos = new Material[SceneryBatch.LampGroups];
        Pools = new Material[SceneryBatch.LampGroups];
        for (int g = 0; g < SceneryBatch.LampGroups; g++)
        {
            LampGlass[g] = new Material(Shader.Lit) { Name = "StreetLampGlass" + g };
            Halos[g] = new Material(Shader.Halo) { Name = "StreetLampHalos" + g, Color = CityLook.LampGlow with { A = 0f }, HaloRadius = CityLook.LampHaloRadius };
            Pools[g] = new Material(Shader.Unlit) { Name = "StreetLampPools" + g, Color = Color.White.WithAlpha(0f) };
        }
    }

    public Material Solid { get; } = new(Shader.Lit) { Name = "City" };

    /// <summary>One per shade of <see cref="CityLook.NightWindowGlows"/>.</summary>
    public Material[] Windows { get; }

    /// <summary>The street lamps' glass, halos and pools on the ground (unseen, alpha 0, by day), one of each per lamp group.</summary>
    public Material[] LampGlass { get; }

    public Material[] Halos { get; }

    public Material[] Pools { get; }

    /// <summary>The materials of a scenery chunk, in the order of <see cref="SceneryBatch"/>'s sub-meshes.</summary>
    public Material[] ChunkMaterials()
    {
        var materials = new Material[SceneryBatch.SubMeshCount];
        materials[SceneryBatch.SolidSubMesh] = Solid;
        for (int i = 0; i < Windows.Length; i++)
        {
            materials[SceneryBatch.FirstWindowSubMesh + i] = Windows[i];
        }

        for (int g = 0; g < SceneryBatch.LampGroups; g++)
        {
            materials[SceneryBatch.FirstLampSubMesh + g] = LampGlass[g];
            materials[SceneryBatch.FirstHaloSubMesh + g] = Halos[g];
            materials[SceneryBatch.FirstPoolSubMesh + g] = Pools[g];
        }

        return materials;
    }
}
