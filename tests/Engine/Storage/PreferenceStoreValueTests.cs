/*
 * Checks the values a PreferenceStore holds in memory: defaults, types, replacement and deletion.
 * Each test gets a fresh store on a file in its own temporary folder and works through the set,
 * get and delete methods without reopening the file. A key holds one value of one type, and
 * reading it through another type gives the caller's default, except that an int can be read as a
 * float. The helper Set stores a fixed value per type, which the theories then look for.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class PreferenceStoreValueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly PreferenceStore _store;

    public PreferenceStoreValueTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        _store = new PreferenceStore(_folder.File("prefs.json"), logger);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void MissingKeysReadAsZeroEmptyOrTheGivenDefault()
    {
        // Without a given default a missing key reads as 0, 0f or the empty string, never null.
        Assert.False(_store.HasKey("m"));
        Assert.Equal(0, _store.GetInt("m"));
        Assert.Equal(0f, _store.GetFloat("f"));
        Assert.Equal("", _store.GetString("nick"));
        Assert.Equal(2, _store.GetInt("quality", 2));
        Assert.Equal(1.5f, _store.GetFloat("f", 1.5f));
        Assert.Equal("ZUL PM", _store.GetString("nick", "ZUL PM"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void AValueIsReadOnlyThroughItsOwnTypeOrAsTheFloatOfAnInt(string type)
    {
        Set(_store, type, "key");

        Assert.True(_store.HasKey("key"));
        // A stored int reads as 42 through GetInt and 42f through GetFloat, and only GetString
        // gives its default. A stored float gives the default through both GetInt and GetString;
        // it is not rounded to 2.
        Assert.Equal(type == "int" ? 42 : -1, _store.GetInt("key", -1));
        Assert.Equal(type switch { "float" => 2.5f, "int" => 42f, _ => -1f }, _store.GetFloat("key", -1f));
        Assert.Equal(type == "string" ? "text" : "default", _store.GetString("key", "default"));

        // A read through another type is said once per key, however often it happens.
        _store.GetInt("key", -1);
        _store.GetFloat("key", -1f);
        _store.GetString("key", "default");
        // For a float or a string two different getters mismatch, yet there is one warning. It is
        // counted per key, not per getter.
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"key\" holds {(type == "int" ? "an" : "a")} {type}", warning.Message);
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void SettingAnotherTypeReplacesTheValue(string first, string second)
    {
        // The types share one set of keys, so the second value removes the first. If each type had
        // its own table, the old value would still answer through its own getter.
        Set(_store, first, "key");
        Set(_store, second, "key");

        Assert.Equal(second == "int" ? 42 : -1, _store.GetInt("key", -1));
        Assert.Equal(second switch { "float" => 2.5f, "int" => 42f, _ => -1f }, _store.GetFloat("key", -1f));
        Assert.Equal(second == "string" ? "text" : "default", _store.GetString("key", "default"));
    }

    [Fact]
    public void AnEmptyStringIsAStoredValueNotAMissingOne()
    {
        _store.SetString("nick", "");

        Assert.True(_store.HasKey("nick"));
        // The default is for missing keys only, so an empty string must not be treated as absent.
        Assert.Equal("", _store.GetString("nick", "ZUL PM"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        _store.SetInt("m", 1);
        _store.SetInt("M", 2);

        Assert.Equal(1, _store.GetInt("m"));
        Assert.Equal(2, _store.GetInt("M"));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKey()
    {
        _store.SetInt("m", 5);
        _store.SetString("nick", "x");

        _store.DeleteKey("m");
        // Deleting a key that was never set does nothing and does not throw.
        _store.DeleteKey("never-set");

        Assert.False(_store.HasKey("m"));
        Assert.Equal(0, _store.GetInt("m"));
        Assert.Equal("x", _store.GetString("nick"));
    }

    [Fact]
    public void DeleteAllRemovesEveryKeyAndTheStoreStaysUsable()
    {
        _store.SetInt("m", 5);
        _store.SetFloat("f", 3f);
        _store.SetString("carData0", "100000000110000");

        _store.DeleteAll();

        Assert.False(_store.HasKey("m"));
        Assert.False(_store.HasKey("f"));
        Assert.False(_store.HasKey("carData0"));
        // Clearing must leave a store that takes new values, not a closed one.
        _store.SetInt("run", 1);
        Assert.Equal(1, _store.GetInt("run"));
    }

    /// <summary>
    /// Stores 42, 2.5 or text under the key, and the assertions above repeat these values. They
    /// differ from the defaults -1 and default, so a stored value cannot be mistaken for a
    /// fallback. An unknown type name is stored as a string.
    /// </summary>
    private static void Set(PreferenceStore store, string type, string key)
    {
        switch (type)
        {
            case "int":
                store.SetInt(key, 42);
                break;
            case "float":
                store.SetFloat(key, 2.5f);
                break;
            default:
                store.SetString(key, "text");
                break;
        }
    }
}
