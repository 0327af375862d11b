/*
 * Starts the garage on different stored preferences and checks which items it treats as owned,
 * which markers it shows and what it writes back. Ownership is kept as one string per category
 * under carData0 to carData7, one character per item. The tests fill the store in the GarageRig
 * callback, which has to happen before Start, because the garage reads and completes the strings
 * there. Afterwards they compare the stored strings with the unlock arrays in memory.
 */
using CityDrive.Engine.Core;

namespace CityDrive.Tests.Game.Progress;

public class GarageStartTests
{
    /// <summary>
    /// The index is the category and the character position is the item, with '1' for owned. Entry
    /// 0 has 15 items, of which 0, 9 and 10 are owned; the length of an entry is also the length a
    /// short string is filled up to.
    /// </summary>
    private static readonly string[] FirstRun =
        ["100000000110000", "1000", "100", "1000", "1000", "1000", "100", "1000000000"];

    [Fact]
    public void A_new_installation_writes_the_first_run_strings_and_marks_the_owned_items()
    {
        using var rig = new GarageRig().Start();

        for (int c = 0; c < 8; c++)
        {
            Assert.Equal(FirstRun[c], rig.Unlocks(c));
        }

        Assert.Equal(new[] { 0, 9, 10 }, OwnedItems(rig.Garage.colorUnlock));
        Assert.False(rig.Shows(0, 9, "lock"));
        Assert.False(rig.Shows(0, 10, "lock"));
        Assert.True(rig.Shows(0, 1, "lock"));
        // Nine categories have a selected item to mark, although only eight have an unlock string.
        for (int c = 0; c < 9; c++)
        {
            Assert.True(rig.Shows(c, 0, "ok"));
            Assert.False(rig.Shows(c, 1, "ok"));
        }

        Assert.False(rig.BuyButton.ActiveSelf);
        Assert.Equal("hood0", rig.Car.cashHood!.Name);
        Assert.Equal("lights0", rig.Car.cashLights!.Name);
        Assert.All(rig.WheelRoots, root => Assert.Equal(0, rig.ShownWheel(root)));
    }

    /// <summary>
    /// Stored characters win and the defaults supply only the missing tail: "10" takes the last two
    /// characters of "1000". "11010" is already longer than the four defaults and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("10", "1000")]
    [InlineData("11010", "11010")]
    [InlineData("", "1000")]
    public void A_short_stored_string_is_completed_with_the_authored_defaults_at_the_next_start(string stored, string expected)
    {
        using var rig = new GarageRig(game =>
        {
            for (int c = 0; c < 8; c++)
            {
                game.Engine.Preferences.SetString("carData" + c, FirstRun[c]);
            }

            game.Engine.Preferences.SetString("carData1", stored);
        }).Start();

        Assert.Equal(expected, rig.Unlocks(1));
        Assert.Equal(expected, rig.Garage.prHd);
        Assert.Equal(expected[1] == '1', rig.Garage.hoodUnlock[1]);
    }

    [Fact]
    public void Each_category_is_completed_to_its_own_length()
    {
        using var rig = new GarageRig(game =>
        {
            // "1" gains 14 characters and "01" gains 8. The stored '0' for item 0 survives,
            // although the default there is '1'. Category 1 has no key and gets its whole default.
            game.Engine.Preferences.SetString("carData0", "1");
            game.Engine.Preferences.SetString("carData7", "01");
        }).Start();

        Assert.Equal("100000000110000", rig.Unlocks(0));
        Assert.Equal("0100000000", rig.Unlocks(7));
        Assert.Equal("1000", rig.Unlocks(1));
        Assert.True(rig.Garage.decalyUnlock[0]);
    }

    [Fact]
    public void The_garage_only_ever_hides_locks_and_completed_items_follow_the_authored_defaults()
    {
        using var rig = new GarageRig(game =>
        {
            // Items 0 and 1 come from the store and the rest from the defaults, so item 9 loses
            // its lock without being stored, while item 4 keeps it.
            game.Engine.Preferences.SetString("carData0", "11");
            game.Engine.Preferences.SetInt("c", 1);
        });
        // A lock the designers left hidden stays hidden even where the string says "0".
        rig.Items[0][5].Transform.Find("lock")!.SceneObject.SetActive(false);
        rig.Start();

        Assert.False(rig.Shows(0, 1, "lock"));
        Assert.True(rig.Shows(0, 1, "ok"));
        Assert.False(rig.Shows(0, 5, "lock"));
        Assert.True(rig.Shows(0, 4, "lock"));
        Assert.False(rig.Shows(0, 9, "lock"));
        Assert.Equal("110000000110000", rig.Unlocks(0));
    }

    [Fact]
    public void The_upgrade_writes_back_only_the_eight_category_strings()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetString("carData0", "1"));
        // The limit is raised above eight before Start, so a write that followed it would leave
        // carData8 and carData9 behind.
        rig.Garage.writer.maxDetails = 10;
        rig.Start();

        Assert.Equal(FirstRun[0], rig.Unlocks(0));
        Assert.Equal(FirstRun[7], rig.Unlocks(7));
        Assert.False(rig.Engine.Preferences.HasKey("carData8"));
        Assert.False(rig.Engine.Preferences.HasKey("carData9"));
    }

    [Fact]
    public void Strings_from_a_larger_catalogue_keep_their_extra_characters_when_saved()
    {
        using var rig = new GarageRig(game =>
        {
            game.Engine.Preferences.SetString("carData0", "100000000110000");
            game.Engine.Preferences.SetString("carData2", "10011");
        }).Start();

        // The purchase forces a save. Characters 3 and 4 of "10011" lie past the three known
        // items, so they must survive in the store without appearing as owned in memory.
        rig.Garage.buySpoiler(0, 0);

        Assert.Equal("10011", rig.Unlocks(2));
        Assert.Equal(new[] { 0 }, OwnedItems(rig.Garage.spoilerUnlock));
    }

    [Fact]
    public void A_character_other_than_0_or_1_counts_as_not_owned_and_is_logged()
    {
        using var rig = new GarageRig(game =>
        {
            game.Engine.Preferences.SetString("carData0", "1x1");
        }).Start();

        // The bad character affects its own item only; the '1' after it still counts for item 2.
        Assert.False(rig.Garage.colorUnlock[1]);
        Assert.True(rig.Garage.colorUnlock[2]);
        Assert.True(rig.Game.Log.Contains(LogLevel.Warning, "unlock string 0 has 'x' at 1"));
    }

    [Fact]
    public void A_full_reset_erases_every_key_and_writes_fresh_first_run_strings()
    {
        using var rig = new GarageRig(game =>
        {
            var prefs = game.Engine.Preferences;
            prefs.SetInt("m", 900);
            prefs.SetFloat("f", 30f);
            prefs.SetInt("run", 1);
            prefs.SetInt("quality", 4);
            prefs.SetInt("lang", 3);
            prefs.SetInt("privacy", 1);
            prefs.SetString("nick", "Driver");
            prefs.SetInt("h", 2);
            prefs.SetString("carData0", "100000000110000");
            prefs.SetString("carData1", "1111");
        }).Start();

        rig.Garage.firstLoad(true);

        var prefs = rig.Engine.Preferences;
        // "c" and "sound" were not set above, so they also show that the reset does not write them
        // itself.
        foreach (string key in new[] { "m", "f", "run", "quality", "lang", "privacy", "nick", "h", "c", "sound" })
        {
            Assert.False(prefs.HasKey(key), key);
        }

        for (int c = 0; c < 8; c++)
        {
            Assert.Equal(FirstRun[c], rig.Unlocks(c));
        }

        // The open garage keeps what it holds in memory until it starts again.
        Assert.Equal(900, rig.Garage.money);
        Assert.True(rig.Garage.hoodUnlock[3]);
    }

    private static int[] OwnedItems(bool[] owned)
    {
        var items = new List<int>();
        for (int i = 0; i < owned.Length; i++)
        {
            if (owned[i])
            {
                items.Add(i);
            }
        }

        return items.ToArray();
    }
}
