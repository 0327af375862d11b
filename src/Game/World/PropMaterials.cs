using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>The props' two materials: vertex-coloured solids and the see-through painted shadow.</summary>
public sealed class PropMaterials
{
    public Material Solid { get; } = new(Shader.Lit) { Name = "Props" };

    public Material Shadow { get; } = new(Shader.Unlit) { Name = "PropShadow", Color = WorldLook.FakeShadow };
}
