/*
 * Checks how bots dress themselves: each draws paint textures, attached parts and wheels from the
 * catalogue and wears them on a material of its own. The tests clone bots through BotKit, step
 * twice so the look is in place, then compare the result with the catalogue's arrays and shared
 * body material. Painted supplies the expected paint state of a part, Tap plays a key press, and
 * CountSlots separates fixed slots from attached parts. The kit's seed fixes the random draws, so
 * each run sees the same looks.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Bots;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Progress;

namespace CityDrive.Tests.Game.Bots;

/// <summary>Bot cars from the real template dressing themselves from the real catalogue.</summary>
public sealed class BotLookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Each_bot_draws_a_whole_look_within_the_catalogue_on_its_own_paint(int seed)
    {
        using var kit = new BotKit(seed);
        var bots = new List<BotInstatiateData>();
        for (int i = 0; i < 6; i++)
        {
            // Eight metres between neighbours keeps the cars from touching each other.
            bots.Add(kit.Bot(new Vector3(i * 8f, 0f, 0f)));
        }

        kit.Game.Step(2);
        CarCatalogue catalogue = CarCatalogue.Of(kit.Engine);
        // The yardstick for the checks below: a renderer that still holds this material was not
        // switched to its bot's own copy.
        Material shared = catalogue.Materials.Body;
        CarDataBase db = catalogue.DataBase(kit.Engine);
        foreach (BotInstatiateData bot in bots)
        {
            // A bot that has just dressed for the first time is not in the waiting time that
            // follows a change by key.
            Assert.True(bot.canRespawn);
            Material paint = bot.cashMaterial!;
            Assert.NotSame(shared, paint);
            // These three checks look the drawn textures up in the catalogue's arrays, so a
            // texture made up or taken from the wrong slot fails.
            Assert.Contains(paint.GetTexture(Material.MainTextureName), db.colors);
            Assert.Contains(paint.GetTexture(Material.MaskTextureName), db.vinyl);
            Assert.Contains(paint.GetTexture(Material.MaskColorTextureName), db.vinylColors);

            // The body shows the bot's paint, never the shared one.
            Assert.NotEmpty(bot.baseMeshRenderer);
            Assert.All(bot.baseMeshRenderer, r => Assert.Contains(paint, r.SharedMaterials));
            Assert.All(bot.baseMeshRenderer, r => Assert.DoesNotContain(shared, r.SharedMaterials));

            // One clone of each category, under the attachment point; the painted parts wear the bot's paint.
            foreach (SceneObject? part in new[] { bot.cashHood, bot.cashSpoiler, bot.cashSideSkirt, bot.cashDetail, bot.cashLights })
            {
                Assert.Same(bot.detailsRoot, part!.Transform.Parent);
                Assert.DoesNotContain(shared, part.Get<MeshRenderer>()!.SharedMaterials);
            }

            // The expected value comes from the part's template. If the template wears the shared
            // body paint, the bot's clone must wear the bot's paint; if not, the clone must stay
            // unpainted. Hood and side skirt are checked this way by their drawn ids.
            Assert.Equal(Painted(kit, db.hood[bot.tuning.hoodPrevId], shared), bot.cashHood!.Get<MeshRenderer>()!.SharedMaterials.Contains(paint));
            Assert.Equal(Painted(kit, db.sideSkirts[bot.tuning.skirtPrevId], shared), bot.cashSideSkirt!.Get<MeshRenderer>()!.SharedMaterials.Contains(paint));

            // Exactly the drawn wheel variant shows on every wheel root.
            Assert.InRange(bot.wheelsID, 0, db.wheel.Length - 1);
            foreach (Transform wheel in bot.rootWheels)
            {
                for (int v = 0; v < CarParts.WheelVariants; v++)
                {
                    // The child index doubles as the variant id, so the variants must be the first
                    // children of every wheel root, in catalogue order.
                    Assert.Equal(v == bot.wheelsID, wheel.GetChild(v).SceneObject.ActiveSelf);
                }
            }
        }

        // Bots paint their own copies: six cars, six materials, and the shared paint keeps its textures.
        Assert.Equal(bots.Count, bots.Select(b => b.cashMaterial).Distinct().Count());
        Assert.Equal(catalogue.Materials.Body.GetTexture(Material.MainTextureName), shared.GetTexture(Material.MainTextureName));
    }

    [Fact]
    public void Looks_vary_between_bots_and_every_spoiler_id_0_keeps_its_own_material()
    {
        using var kit = new BotKit(7);
        var bots = new List<BotInstatiateData>();
        for (int i = 0; i < 24; i++)
        {
            bots.Add(kit.Bot(new Vector3(i * 8f, 0f, 0f)));
        }

        kit.Game.Step(2);
        // With 24 bots and a fixed seed these are repeatable minimums for variety, not exact
        // counts; changing the order of the random draws can change which looks come up.
        Assert.True(bots.Select(b => b.spoilId).Distinct().Count() > 1);
        Assert.True(bots.Select(b => b.wheelsID).Distinct().Count() > 1);
        Assert.True(bots.Select(b => b.cashMaterial!.GetTexture(Material.MainTextureName)).Distinct().Count() > 3);

        Template lip = CarCatalogue.Of(kit.Engine).DataBase(kit.Engine).spoiler[0];
        // A fresh clone of the first spoiler serves as the reference, since no bot has touched its
        // materials.
        Material[] lipMaterials = kit.Engine.Clone(lip, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!.SharedMaterials;
        foreach (BotInstatiateData bot in bots.Where(b => b.spoilId == 0))
        {
            Assert.Equal(lipMaterials, bot.cashSpoiler!.Get<MeshRenderer>()!.SharedMaterials);
        }

        // Guards the loop above, which would pass without checking anything if no bot had drawn
        // spoiler 0.
        Assert.Contains(bots, b => b.spoilId == 0);
    }

    [Fact]
    public void The_new_look_key_twice_within_a_second_gives_one_new_look_and_the_name_stays()
    {
        using var kit = new BotKit(3);
        BotInstatiateData bot = kit.Bot(Vector3.Zero);
        bot.newLookKey = Key.R;
        bot.ChangeName("Neon_Fox");
        // The first look must be complete before its paint and hood are remembered for comparison.
        kit.Game.Step(2);
        Material first = bot.cashMaterial!;
        SceneObject firstHood = bot.cashHood!;

        Tap(kit, Key.R);
        Material second = bot.cashMaterial!;
        Assert.NotSame(first, second);
        // The change starts the waiting time, during which further presses are ignored.
        Assert.False(bot.canRespawn);
        Assert.True(firstHood.IsDestroyed);
        // Checking both ways catches a renderer left on the old paint as well as one that never
        // received the new one.
        Assert.All(bot.baseMeshRenderer, r => Assert.DoesNotContain(first, r.SharedMaterials));
        Assert.All(bot.baseMeshRenderer, r => Assert.Contains(second, r.SharedMaterials));

        kit.Game.RunSeconds(0.5f);
        // About half a second after the accepted press, so it must change nothing. It must not
        // restart the wait either: only 0.6 s follow before the bot has to be ready again, while
        // the accepted press is then 1.1 s old.
        Tap(kit, Key.R);
        Assert.Same(second, bot.cashMaterial);

        kit.Game.RunSeconds(0.6f);
        Assert.True(bot.canRespawn);
        Tap(kit, Key.R);
        Assert.NotSame(second, bot.cashMaterial);

        // Only the five current parts hang under the attachment point once the old ones are gone.
        kit.Game.Step();
        // The attachment point also holds fixed slots, so they are subtracted; one part for each
        // of hood, spoiler, side skirt, detail and lights should remain.
        Assert.Equal(5, bot.detailsRoot.ChildCount - CountSlots(bot.detailsRoot));
        // The name was set before the first look and must survive both changes.
        Assert.Equal("Neon_Fox", bot.txtMesh!.Value);
    }

    /// <summary>Whether the part's own template wears the shared body paint.</summary>
    private static bool Painted(BotKit kit, Template part, Material shared) =>
        kit.Engine.Clone(part, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!.SharedMaterials.Contains(shared);

    /// <summary>
    /// Books the press for the coming frame and the release for the one after, then steps through
    /// both. At frame 10 the key goes down at 11 and up at 12, so each call is one separate press.
    /// </summary>
    private static void Tap(BotKit kit, Key key)
    {
        int frame = kit.Engine.Clock.FrameCount + 1;
        kit.Game.Script.Press(frame, key);
        kit.Game.Script.Release(frame + 1, key);
        kit.Game.Step(2);
    }

    /// <summary>
    /// Recognises slots by a name ending in "Slot", case included, so renaming them in the template
    /// would upset the part count.
    /// </summary>
    private static int CountSlots(Transform attach)
    {
        int slots = 0;
        for (int i = 0; i < attach.ChildCount; i++)
        {
            if (attach.GetChild(i).SceneObject.Name.EndsWith("Slot", StringComparison.Ordinal))
            {
                slots++;
            }
        }

        return slots;
    }
}
