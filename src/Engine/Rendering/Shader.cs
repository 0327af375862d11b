namespace CityDrive.Engine.Rendering;

/// <summary>How a material is drawn. The engine ships a fixed set, the fields below.</summary>
public sealed class Shader
{
    private Shader(string name) => Name = name;

    /// <summary>Sun, ambient and nearby point/spot lights, per pixel; colour times "_Main_Texture" plus emission.</summary>
    public static Shader Lit { get; } = new("Lit");

    /// <summary>Colour times "_Main_Texture", no lighting (lamps, signs, UI-like world objects).</summary>
    public static Shader Unlit { get; } = new("Unlit");

    /// <summary>
    /// Lit car paint: colour times "_Main_Texture", overlaid by the colour in "_Mask_Color_Texture" where
    /// "_Mask_Texture" is set (its red channel times its alpha is the vinyl's strength).
    /// </summary>
    public static Shader CarBody { get; } = new("CarBody");

    /// <summary>
    /// A soft glow round a lamp: each quad of the mesh (its four corners at the lamp, UVs from -1 to 1)
    /// faces the camera at <see cref="Material.HaloRadius"/>; the colour's alpha is the glow's strength.
    /// </summary>
    public static Shader Halo { get; } = new("Halo");

    /// <summary>
    /// Light thrown on what lies beneath (a headlamp's beam on the road): what is drawn under it is
    /// multiplied by one plus the colour times its alpha, so it brightens without washing out. Always
    /// drawn with the see-through surfaces.
    /// </summary>
    public static Shader Light { get; } = new("Light");

    public string Name { get; }

    public override string ToString() => Name;
}
