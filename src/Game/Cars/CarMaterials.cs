using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>The materials of one car: its own body paint, and plain surfaces coloured by vertex colours.</summary>
internal sealed class CarMaterials
{
    public CarMaterials(CarModelStyle style)
    {
        Body = new Material(Shader.CarBody) { Name = "CarBody" };
        Body.SetTexture(Material.MainTextureName, Solid(style.BodyColor));
        Body.SetTexture(Material.MaskTextureName, Solid(Color.Clear));
        Body.SetTexture(Material.MaskColorTextureName, Solid(Color.White));

        Painted = new Material(Shader.Lit) { Name = "CarParts" };
        DialMarkings = new Material(Shader.Lit) { Name = "DialMarkings" };
        Glass = new Material(Shader.Lit) { Name = "CarGlass", Color = style.GlassColor };
        Headlight = Glow("Headlight", new Color(1f, 0.97f, 0.86f));
        Brake = Glow("BrakeLight", new Color(1f, 0.08f, 0.06f));
        Tail = Glow("TailLight", new Color(0.62f, 0.04f, 0.04f));
        Signal = Glow("SignalLight", new Color(1f, 0.62f, 0.05f));
        Needle = Glow("Needle", new Color(1f, 0.35f, 0.1f));
    }

    public Material Body { get; }

    /// <summary>Lit, white: everything whose colour comes with its mesh.</summary>
    public Material Painted { get; }

    /// <summary>Lit like <see cref="Painted"/> by day, self-lit as it gets dark (see <see cref="DialLighting"/>).</summary>
    public Material DialMarkings { get; }

    public Material Glass { get; }

    public Material Headlight { get; }

    public Material Brake { get; }

    public Material Tail { get; }

    public Material Signal { get; }

    public Material Needle { get; }

    private static Material Glow(string name, Color color) => new(Shader.Unlit) { Name = name, Color = color };

    private static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(color);
        texture.Apply();
        return texture;
    }
}
