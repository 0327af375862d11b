/*
 * Pins the stored form of the preferences: a hand-written JSON file is read through PrefKeys and
 * KeyBindings, then one value is changed, flushed and looked up in the raw file. Renaming a stored
 * key or changing its type therefore fails here, where it would otherwise lose players' saved
 * values.
 */
using System.Text.Json;
using CityDrive.Engine.Input;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Common;

public sealed class PrefKeysTests
{
    [Fact]
    public void A_preference_file_written_before_reads_the_same_and_keeps_its_names()
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-prefs-").FullName;
        string file = Path.Combine(folder, PreferenceStore.DefaultFileName);
        // Each value is wrapped in an object named after its type, and the file is in place before
        // the game is created on that folder.
        File.WriteAllText(file, """
            {"version":1,"values":{"m":{"int":120},"f":{"float":55.5},"nick":{"string":"Ana"},"speedUnit":{"int":1},
            "keys":{"string":"horn=G"},"c":{"int":3},"vinCol":{"int":2},"drive":{"int":5},"quality":{"int":0},"volume":{"float":0.4}}}
            """);
        using var game = new TestGame(dataFolder: folder);
        PreferenceStore prefs = game.Engine.Preferences;

        Assert.Equal((120, 55.5f, "Ana", 1, 0), (prefs.Get(PrefKeys.Money), prefs.Get(PrefKeys.Fuel), prefs.Get(PrefKeys.Nickname), prefs.Get(PrefKeys.SpeedUnit), prefs.Get(PrefKeys.Quality)));
        // Selection entries are stored under separate names: index 0 reads "c" and index 8 reads
        // "vinCol".
        Assert.Equal((3, 2, 0.4f), (prefs.Get(PrefKeys.Selection[0]), prefs.Get(PrefKeys.Selection[8]), prefs.Get(PrefKeys.Volume)));
        Assert.Equal(Key.G, KeyBindings.Of(game.Engine)[DrivingAction.Horn]);

        // A scheme out of the lists is kept as stored: it shows no control set.
        Assert.Equal(5, prefs.Get(PrefKeys.DriveMode));

        prefs.Set(PrefKeys.Money, 130);
        // The flush must succeed before the file is parsed, or the old contents would be checked.
        Assert.True(prefs.Flush());
        using JsonDocument written = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement values = written.RootElement.GetProperty("values");
        Assert.Equal(130, values.GetProperty("m").GetProperty("int").GetInt32());
        // Values that were not set again must survive the rewrite under their old names.
        Assert.Equal("Ana", values.GetProperty("nick").GetProperty("string").GetString());
        Assert.Equal("horn=G", values.GetProperty("keys").GetProperty("string").GetString());
    }
}
