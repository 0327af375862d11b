using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// The materials of the car's look. <see cref="Body"/> is the one car paint every painted part and
/// the car body share, so a colour or vinyl set on it shows on all of them.
/// </summary>
public sealed class CatalogueMaterials
{
    public Material Body { get; } = new(Shader.CarBody) { Name = "Car Paint" };

    /// <summary>Lit white, for meshes that carry their colours in their vertices.</summary>
    public Material VertexColored { get; } = new(Shader.Lit) { Name = "Vertex Coloured" };

    public Material Trim { get; } = Lit("Black Trim", "#18191b");

    public Material Carbon { get; } = new(Shader.Lit) { Name = "Carbon", Color = Color.FromHex("#3a3d42"), MainTexture = CarbonWeave(), TextureScale = new(6f, 6f) };

    public Material Chrome { get; } = Lit("Chrome", "#dfe3e8");

    public Material Gunmetal { get; } = Lit("Gunmetal", "#3c4148");

    public Material RedAccent { get; } = Lit("Red Accent", "#d21f26");

    public Material Lamp { get; } = Glow("Lamp", "#f4f6ff", "#cfd8ff");

    public Material TailLamp { get; } = Glow("Tail Lamp", "#ff2a1f", "#c0100a");

    public Material Amber { get; } = Glow("Fog Lamp", "#ffb32a", "#d07a00");

    public Material Halo { get; } = Glow("Halo", "#bfe4ff", "#7fc4ff");

    private static Material Lit(string name, string hex) => new(Shader.Lit) { Name = name, Color = Color.FromHex(hex) };

    private static Material Glow(string name, string hex, string glow) =>
        new(Shader.Lit) { Name = name, Color = Color.FromHex(hex), EmissionColor = Color.FromHex(glow) };

    /// <summary>A twill weave: diagonal steps of light and dark threads.</summary>
    private static Texture2D CarbonWeave()
    {
        const int size = 16;
        var texture = new Texture2D(size, size) { Name = "carbon weave" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool warp = ((x / 4) + (y / 4)) % 2 == 0;
                float thread = warp ? 0.55f + (0.25f * ((x % 4) / 3f)) : 0.35f + (0.2f * ((y % 4) / 3f));
                texture.SetPixel(x, y, new Color(thread, thread, thread * 1.05f));
            }
        }

        texture.Apply();
        return texture;
    }
}
