/*
 * Checks the part tiles on the garage tabs against the catalogue, the translations and the
 * PartStudio, which has one camera and one render texture for each picture. The tests find the
 * camera behind a tile by its target texture and ask the engine what that camera would see, so no
 * pixels are compared. Redrawing is judged by the cameras' DrawRequested flag, which the last test
 * clears by hand in place of a renderer.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Languages;
using CityDrive.Game.PartPictures;
using CityDrive.Game.Progress;
using CityDrive.Game.Screens;

namespace CityDrive.Tests.Scenarios;

/// <summary>The garage's part tabs through the whole game: a picture of each part on the car's paint, its name, and for a locked one its price.</summary>
public sealed class GaragePartTilesTests
{
    /// <summary>
    /// One row ties a tab to its widget prefix, translation prefix, prices and catalogue array, all
    /// read with the same index. For hood 3 that gives hoodItems/hood3, partHood3, Hoods[3] and
    /// hood[3]. The loop runs over the prices, so a parts array shorter than its prices breaks the
    /// test, and extra parts would go unchecked.
    /// </summary>
    private static readonly (string Tab, string Items, string Names, int[] Prices, Func<CarDataBase, Template[]> Parts)[] PartTabs =
    [
        ("Tab1", "hood", "partHood", CataloguePrices.Hoods, c => c.hood),
        ("Tab2", "spoiler", "partSpoiler", CataloguePrices.Spoilers, c => c.spoiler),
        ("Tab3", "sideSkirts", "partSkirts", CataloguePrices.SideSkirts, c => c.sideSkirts),
        ("Tab4", "detail", "partDetail", CataloguePrices.Details, c => c.detail),
        ("Tab5", "wheel", "partWheel", CataloguePrices.Wheels, c => c.wheel),
        ("Tab6", "lights", "partLights", CataloguePrices.Lights, c => c.lights),
    ];

    [Fact]
    public void Every_tab_caption_shrinks_inside_a_box_clear_of_its_tab_edges()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            e.Preferences.SetInt("lang", 5);
        });
        player.Click("MainMenuScreen/Garage");
        for (int tab = 0; tab < 8; tab++)
        {
            UiRect box = player.Find($"GarageScreen/GaragePanels/Tab{tab}").Get<RectTransform>()!.GetScreenRect();
            UiRect caption = player.Find($"GarageScreen/GaragePanels/Tab{tab}/Text").Get<RectTransform>()!.GetScreenRect();
            // The padding is given for a tab 144 wide and scales with the real box: at a width of
            // 288 it doubles. Half a pixel either way is allowed for rounding.
            float padding = GarageScreen.TabPadding * box.Width / 144f;
            Assert.InRange(caption.X - box.X, padding - 0.5f, padding + 0.5f);
            Assert.InRange(box.Max.X - caption.Max.X, padding - 0.5f, padding + 0.5f);
            // The padding applies to the sides only; vertically the caption fills the tab.
            Assert.Equal((box.Y, box.Height), (caption.Y, caption.Height));
        }
    }

    [Fact]
    public void Every_part_shows_its_own_picture_and_name_and_a_locked_one_is_dimmed_with_its_price()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            e.Preferences.SetInt("lang", 5);
        });
        player.Click("MainMenuScreen/Garage");
        PartStudio studio = player.Find("PartStudio").Get<PartStudio>()!;
        CarCatalogue catalogue = CarCatalogue.Of(player.Engine);
        // Kept across the tabs, so a hood sharing its texture with a wheel fails just as two hoods
        // would.
        var pictures = new HashSet<Texture>();
        var seen = new List<MeshRenderer>();
        var painted = new List<string>();

        foreach ((string tab, string items, string names, int[] prices, Func<CarDataBase, Template[]> parts) in PartTabs)
        {
            player.Click("GarageScreen/GaragePanels/" + tab);
            for (int i = 0; i < prices.Length; i++)
            {
                string tile = $"GarageScreen/GaragePanels/{items}Items/{items}{i}";
                Assert.True(player.Shown(tile + "/Picture"), tile);
                var picture = Assert.IsType<RenderTexture>(player.Find(tile + "/Picture").Get<Image>()!.Texture);
                Assert.True(pictures.Add(picture), $"{tile} shares its picture");

                // The studio camera drawing it sees that part alone.
                Camera camera = Enumerable.Range(0, studio.PictureCount).Select(studio.CameraOf).Single(c => c.TargetTexture == picture);
                // Single above already fails if no camera, or more than one, draws into this
                // tile's texture. The list is reused, so the check below needs it refilled for
                // each camera: a part left from the tile before would add a second name.
                player.Engine.Rendering.CollectVisible(camera, seen);
                // A part may be built of several meshes; Distinct folds them into the one name
                // expected.
                Assert.Equal([parts(catalogue.DataBase(player.Engine))[i].Name], seen.Select(Subject).Distinct());
                // A piece that uses the catalogue's body material takes the car's paint, so the
                // part is noted for the check after the loops.
                if (seen.Any(r => r.SharedMaterials.Contains(catalogue.Materials.Body)))
                {
                    painted.Add(Subject(seen[0]));
                }

                Assert.Equal(Translations.Text(player.Engine, names + i), player.Find(tile + "/Name").Get<Text>()!.Value);
                Assert.Null(player.Find(tile).Transform.Find("Number"));

                // Nothing is bought in this test, so only the first part of each tab is owned.
                bool locked = i > 0;
                Assert.Equal(locked, player.Shown(tile + "/lock"));
                if (locked)
                {
                    Assert.Equal(prices[i].ToString(), player.Find(tile + "/lock/Price").Get<Text>()!.Value);
                    Assert.True(player.Find(tile + "/lock").Get<Image>()!.Color.A >= 0.3f, "a locked picture is dimmed");
                }
            }
        }

        // The painted parts wear the car's own paint in their pictures.
        Assert.Contains("Hood Stock", painted);
        Assert.Contains("Skirts Wide", painted);
        // Equal counts mean the studio keeps no picture that these tabs do not show.
        Assert.Equal(pictures.Count, studio.PictureCount);
    }

    /// <summary>The part a piece belongs to: the studio's child it sits under.</summary>
    private static string Subject(MeshRenderer piece)
    {
        // Climbs until the parent is PartStudio, so a mesh nested at any depth under Hood Stock
        // gives "Hood Stock". Without such a parent it ends at the root and returns the root's
        // name.
        Transform t = piece.Transform;
        while (t.Parent is { } parent && parent.SceneObject.Name != "PartStudio")
        {
            t = parent;
        }

        return t.SceneObject.Name;
    }

    [Fact]
    public void Pictures_are_drawn_once_and_again_only_when_the_paint_changes()
    {
        using var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            e.Preferences.SetInt("m", 5000);
        });
        player.Click("MainMenuScreen/Garage");
        PartStudio studio = player.Find("PartStudio").Get<PartStudio>()!;
        Camera[] cameras = Enumerable.Range(0, studio.PictureCount).Select(studio.CameraOf).ToArray();
        Assert.All(cameras, c => Assert.True(c.DrawsOnRequest && c.DrawRequested));

        // As the renderer does once it has drawn them.
        void Drawn()
        {
            foreach (Camera camera in cameras)
            {
                camera.DrawDone();
            }
        }

        // Clears the requests made on opening, so that any request seen after the hood preview was
        // caused by it.
        Drawn();
        player.Click("GarageScreen/GaragePanels/Tab1");
        player.Click("GarageScreen/GaragePanels/hoodItems/hood2");
        player.Step(5);
        Assert.All(cameras, c => Assert.False(c.DrawRequested));

        // The tabs are in the list only to bring their items into view, since Click refuses hidden
        // widgets; they are skipped before the check. Paint, decal and vinyl colour must each ask
        // for a redraw of all pictures, already at the preview, without buying.
        foreach (string change in new[] { "Tab0", "colorItems/color4", "Tab7", "decalyItems/decaly3", "VinylColorItems/vinyl_Color2" })
        {
            player.Click("GarageScreen/GaragePanels/" + change);
            if (change.StartsWith("Tab", StringComparison.Ordinal))
            {
                continue;
            }

            Assert.All(cameras, c => Assert.True(c.DrawRequested, $"{c.SceneObject.Name} after {change}"));
            // Clearing after each change keeps an old request from passing for a new one.
            Drawn();
        }
    }
}
