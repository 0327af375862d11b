/*
 * Checks the typed settings, which bundle a name, a default and, for numbers, a range, on top of a
 * PreferenceStore. Writing through a setting brings the value into range. Reading never does so: a
 * missing, mistyped or out-of-range value gives the default, with a warning for the latter two.
 * The tests get bad values into the store by setting them under the plain name, which skips the
 * range.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class SettingTests : IDisposable
{
    /// <summary>
    /// The numbers are the default, the minimum and the maximum, in this order.
    /// </summary>
    private static readonly IntSetting Unit = new("unit", 0, 0, 1);
    private static readonly FloatSetting Level = new("level", 1f, 0f, 1f);
    private static readonly StringSetting Name = new("name", "nobody");

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly PreferenceStore _store;

    public SettingTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        _store = new PreferenceStore(_folder.File("prefs.json"), logger);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A 1 fits both settings, as an int may be read as a float. 0.25 is mistyped for the int
    /// setting alone, which gives one warning. 7 is out of range for both, so each falls back to
    /// its own default, 0 and 1, with two warnings.
    /// </summary>
    public static TheoryData<object?, int, float, int> Stored => new()
    {
        // stored under both names (null: absent), what the int and the float setting read, warnings
        { null, 0, 1f, 0 },
        { 1, 1, 1f, 0 },
        { 0.25f, 0, 0.25f, 1 },
        { 7, 0, 1f, 2 },
        { -3, 0, 1f, 2 },
        { float.NaN, 0, 1f, 2 },
        { "loud", 0, 1f, 2 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_missing_mistyped_or_out_of_range_value_reads_as_the_default(object? stored, int unit, float level, int warnings)
    {
        // A null matches no case, so nothing is stored and both names stay missing.
        switch (stored)
        {
            case int i:
                _store.SetInt(Unit.Name, i);
                _store.SetInt(Level.Name, i);
                break;
            case float f:
                _store.SetFloat(Unit.Name, f);
                _store.SetFloat(Level.Name, f);
                break;
            case string text:
                _store.SetString(Unit.Name, text);
                _store.SetString(Level.Name, text);
                break;
        }

        // Read often, as some settings are every frame; each key is warned about once.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(unit, _store.Get(Unit));
            Assert.Equal(level, _store.Get(Level));
        }

        Assert.Equal(warnings, _log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Values_are_stored_under_their_names_brought_into_range()
    {
        _store.Set(Unit, 5);
        _store.Set(Level, -2f);
        _store.Set(Name, "Ana");
        // 5 is stored as the maximum 1 and -2 as the minimum 0. The plain getters show that the
        // store itself holds the limited values.
        Assert.Equal((1, 0f, "Ana"), (_store.GetInt("unit"), _store.GetFloat("level"), _store.GetString("name")));

        _store.DeleteKey(Name);
        Assert.False(_store.HasKey(Name));
        Assert.Equal("nobody", _store.Get(Name));
        Assert.True(_store.TryGet(Level, out float kept));
        Assert.Equal(0f, kept);
        _store.SetFloat(Level.Name, float.PositiveInfinity);
        // TryGet returns false for an unusable stored value, not just for a missing one, and still
        // hands out the default, so the caller can use the result either way.
        Assert.False(_store.TryGet(Level, out float fallback));
        Assert.Equal(1f, fallback);
    }
}
