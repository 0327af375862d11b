/*
 * Checks how the garage car is put together from the stored selection and from preview ids. The
 * preview ids start equal to the stored values; previewInstantiate and previewCarColor show the
 * ids, while instantiateTuning and drawCarColor go back to the store. Each test fills the
 * preferences before GarageRig starts, then reads the parts under the attachment point, the wheel
 * variant on each root and the textures of the body material.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Progress;

namespace CityDrive.Tests.Game.Progress;

public class InstantiateDetailsTests
{
    [Fact]
    public void A_store_without_selections_builds_item_0_of_everything_under_the_attachment_point()
    {
        using var rig = new GarageRig().Start();

        Assert.Equal(new[] { "hood0", "spoiler0", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
        Assert.Equal(rig.Attach.Position, rig.Car.cashHood!.Transform.Position);
        Assert.All(rig.WheelRoots, root => Assert.Equal(0, rig.ShownWheel(root)));
        Assert.Equal(("colour0", "vinyl0", "vinylColour0"), rig.BodyTextures());
    }

    [Fact]
    public void The_body_textures_follow_the_preview_and_the_stored_selection_on_the_shared_material()
    {
        using var rig = new GarageRig(game =>
        {
            game.Engine.Preferences.SetInt("c", 9);
            game.Engine.Preferences.SetInt("mask", 3);
            game.Engine.Preferences.SetInt("vinCol", 5);
        }).Start();
        // This renderer uses the same material object, so it shows whether a preview edits the
        // shared material or a private copy.
        var otherBody = rig.Engine.CreateObject("second car").Add<MeshRenderer>();
        otherBody.SharedMaterial = rig.Body;
        Assert.Equal(("colour9", "vinyl3", "vinylColour5"), rig.BodyTextures());

        // Only colour and vinyl get new preview ids. The vinyl colour id still holds the stored 5,
        // so the preview keeps vinylColour5.
        rig.Car.matPrevId = 4;
        rig.Car.vinPrevId = 8;
        rig.Car.previewCarColor();

        Assert.Equal(("colour4", "vinyl8", "vinylColour5"), rig.BodyTextures());
        Assert.Equal("colour4", otherBody.SharedMaterial!.GetTexture(Material.MainTextureName)!.Name);

        rig.Car.drawCarColor();
        Assert.Equal(("colour9", "vinyl3", "vinylColour5"), rig.BodyTextures());
    }

    [Fact]
    public void Applying_after_a_preview_restores_the_stored_look_and_the_preview_ids()
    {
        using var rig = new GarageRig(game =>
        {
            game.Engine.Preferences.SetInt("h", 1);
            game.Engine.Preferences.SetInt("w", 2);
        }).Start();
        rig.Car.hoodPrevId = 3;
        rig.Car.wheelPrevId = 1;
        rig.Car.previewInstantiate();
        rig.Game.Step();
        Assert.Contains("hood3", rig.PartsOnCar());
        Assert.Equal(3, rig.Car.hoodPrevId);

        // The store still says hood 1 and wheel 2, because a preview does not save. Applying must
        // therefore replace hood3 and also overwrite the preview ids 3 and 1 with 1 and 2.
        rig.Car.instantiateTuning();
        rig.Game.Step();

        Assert.Equal(new[] { "hood1", "spoiler0", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
        Assert.Equal((1, 2), (rig.Car.hoodPrevId, rig.Car.wheelPrevId));
        Assert.All(rig.WheelRoots, root => Assert.Equal(2, rig.ShownWheel(root)));
    }

    [Fact]
    public void The_preview_ids_start_as_the_stored_selection_each_from_its_own_key()
    {
        // The two arrays pair up by index, and their order must match both the id list below and
        // CarParts.StoredRecord; for example "mask" holds 7 and must arrive in vinPrevId.
        string[] keys = ["c", "h", "s", "ss", "d", "w", "l", "mask", "vinCol"];
        int[] stored = [9, 3, 2, 1, 2, 3, 1, 7, 5];
        using var rig = new GarageRig(game =>
        {
            for (int i = 0; i < keys.Length; i++)
            {
                game.Engine.Preferences.SetInt(keys[i], stored[i]);
            }
        }).Start();

        InstantiateDetails car = rig.Car;
        Assert.Equal(stored, new[] { car.matPrevId, car.hoodPrevId, car.spoilPrevId, car.skirtPrevId, car.detPrevId, car.wheelPrevId, car.lightPrevId, car.vinPrevId, car.vinColorPrevId });
        Assert.Equal(stored, CarParts.StoredRecord(rig.Engine.Preferences));
    }

    [Fact]
    public void Switching_the_wheel_from_3_to_1_leaves_only_variant_1_on_every_root()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("w", 3)).Start();
        Assert.All(rig.WheelRoots, root => Assert.Equal(3, rig.ShownWheel(root)));

        // Writing the preference changes nothing on the car until instantiateTuning reads it. No
        // frame runs before the check, so the wheels must switch at once.
        rig.Engine.Preferences.SetInt("w", 1);
        rig.Car.instantiateTuning();

        Assert.All(rig.WheelRoots, root => Assert.Equal(1, rig.ShownWheel(root)));
    }

    /// <summary>
    /// Ids count from 0, so wheel 4 and colour 15 are each one past the last item, and -1 lies
    /// below the first. A bad id falls back for display and leaves a warning naming its category.
    /// </summary>
    [Theory]
    [InlineData("h", 9, "hood")]
    [InlineData("l", -1, "lights")]
    [InlineData("w", 4, "wheel")]
    [InlineData("c", 15, "colour")]
    public void A_stored_id_outside_the_catalogue_shows_item_0_and_is_logged(string key, int stored, string category)
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt(key, stored)).Start();

        Assert.Equal(new[] { "hood0", "spoiler0", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
        Assert.All(rig.WheelRoots, root => Assert.Equal(0, rig.ShownWheel(root)));
        Assert.Equal(("colour0", "vinyl0", "vinylColour0"), rig.BodyTextures());
        Assert.True(rig.Game.Log.Contains(LogLevel.Warning, $"{category} id {stored} is outside the catalogue"));
    }
}
