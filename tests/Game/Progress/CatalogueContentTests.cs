/*
 * Checks that the car catalogue agrees with the data that refers to it by position. Sizes,
 * first-run unlock strings and price tables are compared category by category. Each part is cloned
 * into a test game to inspect its mesh and materials, and the vinyl masks are measured by how much
 * of the body they cover.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Progress;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Progress;

public class CatalogueContentTests
{
    [Fact]
    public void The_catalogue_has_the_sizes_the_first_run_strings_expect_and_a_price_for_every_item()
    {
        using var game = new TestGame();
        CarDataBase catalogue = CarCatalogue.Of(game.Engine).DataBase(game.Engine);

        // The order of categories here must match both the price tables below and the first-run
        // strings, since one index addresses all three.
        int[] sizes = [catalogue.colors.Length, catalogue.hood.Length, catalogue.spoiler.Length, catalogue.sideSkirts.Length,
            catalogue.detail.Length, catalogue.wheel.Length, catalogue.lights.Length, catalogue.vinyl.Length];
        Assert.Equal(new[] { 15, 4, 3, 4, 4, 4, 3, 10 }, sizes);
        Assert.True(catalogue.vinylColors.Length > 1);
        // One string per category with one character per item, where 1 marks an item owned from
        // the start.
        string[] firstRun = FirstRunUnlocks.Create();
        int[][] pricesOf = [CataloguePrices.Colors, CataloguePrices.Hoods, CataloguePrices.Spoilers, CataloguePrices.SideSkirts,
            CataloguePrices.Details, CataloguePrices.Wheels, CataloguePrices.Lights, CataloguePrices.Vinyls];
        for (int category = 0; category < 8; category++)
        {
            Assert.Equal(sizes[category], firstRun[category].Length);
            int[] prices = pricesOf[category];
            Assert.Equal(sizes[category], prices.Length);
            for (int i = 0; i < prices.Length; i++)
            {
                // What a new player owns is free; everything else costs something.
                Assert.Equal(firstRun[category][i] == '1', prices[i] == 0);
            }
        }
    }

    [Fact]
    public void Every_part_is_its_own_drawable_mesh_and_the_painted_ones_share_the_car_paint()
    {
        using var game = new TestGame();
        CarCatalogue catalogue = CarCatalogue.Of(game.Engine);
        CarDataBase dataBase = catalogue.DataBase(game.Engine);
        // Shared by all the categories, so a mesh reused even between a hood and a wheel is caught
        // when Add returns false.
        var meshes = new HashSet<Mesh>();
        foreach (Template[] category in new[] { dataBase.hood, dataBase.spoiler, dataBase.sideSkirts, dataBase.detail, dataBase.wheel, dataBase.lights })
        {
            foreach (Template part in category)
            {
                SceneObject clone = game.Engine.Clone(part, Vector3.Zero, Quaternion.Identity);
                Mesh mesh = clone.Get<MeshFilter>()!.Mesh!;
                Assert.Null(mesh.Validate());
                Assert.True(mesh.GetTriangles().Length > 0, part.Name);
                Assert.True(meshes.Add(mesh), part.Name);
                // Each submesh is drawn with its own material, so the counts have to agree.
                Assert.Equal(mesh.SubMeshCount, clone.Get<MeshRenderer>()!.SharedMaterials.Length);
            }
        }

        // The first spoiler carries no body paint while the next one does; the first hood is
        // painted too, although it also has index 0.
        Assert.DoesNotContain(catalogue.Materials.Body, Materials(game, dataBase.spoiler[0]));
        Assert.Contains(catalogue.Materials.Body, Materials(game, dataBase.spoiler[1]));
        Assert.Contains(catalogue.Materials.Body, Materials(game, dataBase.hood[0]));
    }

    [Fact]
    public void Vinyl_0_is_the_bare_body_and_every_other_vinyl_covers_part_of_it()
    {
        using var game = new TestGame();
        CarDataBase dataBase = CarCatalogue.Of(game.Engine).DataBase(game.Engine);

        for (int i = 0; i < dataBase.vinyl.Length; i++)
        {
            var mask = (Texture2D)dataBase.vinyl[i];
            float covered = 0f;
            foreach (Color pixel in mask.Pixels)
            {
                // Summing alpha counts a half-transparent pixel as half covered. A mask with a
                // quarter of its pixels opaque and the rest clear has a share of 0.25.
                covered += pixel.A;
            }

            float share = covered / mask.Pixels.Length;
            if (i == 0)
            {
                // Exact zero is intended: a single faintly visible pixel would already mark the
                // bare body.
                Assert.Equal(0f, share);
            }
            else
            {
                Assert.InRange(share, 0.05f, 0.6f);
            }
        }
    }

    /// <summary>
    /// Makes a new clone on each call, because a template's materials are read from the renderer of
    /// an object made from it.
    /// </summary>
    private static Material[] Materials(TestGame game, Template part) =>
        game.Engine.Clone(part, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!.SharedMaterials;
}
