/*
 * Checks how materials are copied and shared, how they fade with distance and which of them count
 * as transparent. The sharing tests go through the Renderer helper, which builds a mesh renderer
 * in a headless game around a given material; the others work on bare materials. The rule behind
 * the sharing tests is that SharedMaterial hands out the assigned object itself, while reading
 * Material replaces it with a private copy.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void CopyIsIndependentOfItsSource()
    {
        var texture = new Texture2D(2, 2);
        var source = new Material(Shader.CarBody) { Name = "paint", Color = Color.Red, DrawDistance = 60f };
        source.SetTexture(Material.MaskTextureName, texture);

        var copy = new Material(source);
        // Changes the copy only. The checks below read the source, so any state held in common by
        // the two would show there.
        copy.Color = Color.Blue;
        copy.SetTexture(Material.MaskTextureName, null);
        copy.MainTexture = texture;

        Assert.Equal(Shader.CarBody, copy.Shader);
        Assert.Equal(60f, copy.DrawDistance);
        Assert.Equal(Color.Red, source.Color);
        Assert.Same(texture, source.GetTexture(Material.MaskTextureName));
        Assert.Null(source.MainTexture);
        Assert.Null(copy.GetTexture(Material.MaskTextureName));
    }

    [Fact]
    public void RendererSharesUntilItAsksForItsOwnMaterial()
    {
        var shared = new Material(Shader.Lit) { Name = "wall", Color = Color.Gray };
        MeshRenderer a = Renderer(shared);
        MeshRenderer b = Renderer(shared);

        // This read is what makes the copy. Later reads return the same copy, and SharedMaterial
        // of this renderer then returns it too, while the second renderer keeps the original.
        Material own = a.Material!;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal("wall (Instance)", own.Name);

        // A newly assigned shared material is shared again until the next copy.
        var other = new Material(Shader.Unlit);
        a.SharedMaterial = other;
        Assert.Same(other, a.SharedMaterial);
        Assert.NotSame(other, a.Material);
    }

    [Fact]
    public void MaterialsCopiesEverySlotAndExtraSubMeshesUseTheLast()
    {
        var first = new Material(Shader.Lit);
        var second = new Material(Shader.Unlit);
        MeshRenderer r = Renderer(first);
        r.SharedMaterials = new[] { first, second };

        Material[] own = r.Materials;

        Assert.NotSame(first, own[0]);
        Assert.NotSame(second, own[1]);
        // Only two slots exist, so index 5 falls back to the last one, and to its copy rather than
        // to the shared material.
        Assert.Same(own[1], r.MaterialFor(5));
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(50f, 1f)]
    [InlineData(55f, 0.5f)]
    [InlineData(59f, 0.1f)]
    [InlineData(70f, 0f)]
    public void A_fading_surface_fades_out_between_its_fade_and_draw_distances_and_its_copy_keeps_them(float distance, float left)
    {
        var beam = new Material(Shader.Unlit) { DrawDistance = 60f, FadeDistance = 50f };

        // Between 50 and 60 m the value falls in a straight line: at 55 m it is (60 - 55) / 10 =
        // 0.5, at 59 m 0.1. It is held at 1 before that range and at 0 beyond it.
        Assert.Equal(left, beam.FadeAt(distance), 3);
        Assert.Equal(left, new Material(beam).FadeAt(distance), 3);
        // With no fade distance set the value is 1 at all the tested distances, even at 70 m,
        // which is past the draw distance.
        Assert.Equal(1f, new Material(Shader.Unlit) { DrawDistance = 60f }.FadeAt(distance));
    }

    [Fact]
    public void A_material_that_throws_light_draws_with_the_see_through_surfaces_whatever_its_alpha()
    {
        // No colour is set here, so the shader alone decides; for Unlit it takes an alpha below 1.
        Assert.True(new Material(Shader.Light).IsTransparent);
        Assert.False(new Material(Shader.Unlit).IsTransparent);
        Assert.True(new Material(Shader.Unlit) { Color = Color.White.WithAlpha(0.5f) }.IsTransparent);
    }

    private MeshRenderer Renderer(Material material)
    {
        SceneObject o = _game.Engine.CreateObject("r");
        o.Add<MeshFilter>().Mesh = Mesh.Box(System.Numerics.Vector3.One);
        MeshRenderer renderer = o.Add<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
