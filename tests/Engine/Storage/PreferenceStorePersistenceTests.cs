/*
 * Checks that preferences survive on disk and that the store writes only when it has to. Most
 * tests fill one store, let Flush or Dispose save it, and open a second store on the same file to
 * compare. Others delete or block the file between flushes, which shows whether a write took place
 * and what a failed one leaves behind. The sink collects log lines, and a normal round trip must
 * leave it empty.
 */
using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class PreferenceStorePersistenceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log = new();

    public PreferenceStorePersistenceTests()
    {
        _log.AddSink(_sink);
    }

    private string FilePath => _folder.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// Holds the values that are easy to lose in text form: fractions without an exact binary form,
    /// negative zero, the smallest and largest magnitudes, and the three values that JSON has no
    /// number for.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f,
        1f / 3f,
        12.5f,
        MathF.CopySign(0f, -1f),
        float.Epsilon,
        float.MaxValue,
        float.MinValue,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
    };

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveIntoANewStoreOnTheSameFile()
    {
        using (var store = new PreferenceStore(FilePath, _log))
        {
            store.SetInt("m", int.MinValue);
            store.SetInt("run", 1);
            store.SetFloat("f", 61.25f);
            // Quotes, a backslash, a line break, an emoji outside the basic plane and angle
            // brackets all have to come back from JSON escaping unchanged.
            store.SetString("nick", "Zül \"Racer\" \\ ✓ 😀\n<b>");
            store.SetString("empty", "");
            store.SetString("key with spaces/and é", "carData");
            Assert.True(store.Flush());
        }

        using var reloaded = new PreferenceStore(FilePath, _log);

        Assert.Equal(int.MinValue, reloaded.GetInt("m"));
        Assert.Equal(1, reloaded.GetInt("run"));
        Assert.Equal(61.25f, reloaded.GetFloat("f"));
        Assert.Equal("Zül \"Racer\" \\ ✓ 😀\n<b>", reloaded.GetString("nick"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal("carData", reloaded.GetString("key with spaces/and é"));
        Assert.Empty(_sink.Lines);
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsRoundTripBitForBit(float value)
    {
        using (var store = new PreferenceStore(FilePath, _log))
        {
            store.SetFloat("f", value);
        }

        using var reloaded = new PreferenceStore(FilePath, _log);

        // The bits are compared because == calls 0 and -0 equal and NaN unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f")));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void ChangingZeroToNegativeZeroIsPersisted()
    {
        using (var store = new PreferenceStore(FilePath, _log))
        {
            store.SetFloat("f", 0f);
            store.Flush();
            // 0f == -0f is true, so a store that looked for changes with == would skip this write
            // and keep the positive zero.
            store.SetFloat("f", MathF.CopySign(0f, -1f));
        }

        using var reloaded = new PreferenceStore(FilePath, _log);

        Assert.True(float.IsNegative(reloaded.GetFloat("f")));
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        using (var store = new PreferenceStore(FilePath, _log))
        {
            store.SetInt("m", 5);
            store.SetInt("run", 1);
            store.SetString("nick", "x");
            store.Flush();
            // The key is already on disk from the flush above, so the save on Dispose has to
            // remove it rather than just leave out a value never written.
            store.DeleteKey("m");
        }

        using (var store = new PreferenceStore(FilePath, _log))
        {
            Assert.False(store.HasKey("m"));
            Assert.Equal(1, store.GetInt("run"));
            store.DeleteAll();
        }

        using var reloaded = new PreferenceStore(FilePath, _log);

        Assert.False(reloaded.HasKey("run"));
        Assert.False(reloaded.HasKey("nick"));
    }

    [Fact]
    public void AfterTheFirstFlushNothingIsWrittenUntilSomethingChanges()
    {
        // The first flush writes the file as loaded: a folder that cannot take it is known at once.
        using var store = new PreferenceStore(FilePath, _log);
        Assert.True(store.Flush());
        Assert.True(File.Exists(FilePath));
        // Deleting the file makes writes visible: it comes back only if a flush really writes. The
        // flush still returns true, as nothing is left unsaved.
        File.Delete(FilePath);
        Assert.True(store.Flush());
        Assert.False(File.Exists(FilePath));

        store.SetInt("m", 5);
        store.SetString("nick", "x");
        store.Flush();
        File.Delete(FilePath);

        // Setting the values already held and deleting an unknown key do not count as changes, so
        // the deleted file stays away.
        store.SetInt("m", 5);
        store.SetString("nick", "x");
        store.DeleteKey("never-set");
        Assert.True(store.Flush());
        Assert.False(File.Exists(FilePath));

        store.SetInt("m", 6);
        store.Flush();
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void AFailedWriteKeepsTheValuesWarnsOnceAndIsRetried()
    {
        using var store = new PreferenceStore(FilePath, _log);
        store.SetInt("m", 5);
        store.Flush();
        string before = File.ReadAllText(FilePath);

        // A folder where the temporary file should go makes every write fail, even for root.
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("m", 7);
        store.SetString("nick", "x");

        Assert.False(store.Flush());
        // The second failure must return false as well but add no second warning, or a store
        // flushed regularly would flood the log.
        Assert.False(store.Flush());
        Assert.Equal(7, store.GetInt("m"));
        // New content goes to the .tmp file first and replaces the real one only when complete, so
        // a failed write leaves the old file intact.
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Single(_sink.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains(FilePath));

        Directory.Delete(FilePath + ".tmp");
        // Nothing was set since the failure. The flush writes only because the failed changes
        // still count as unsaved.
        Assert.True(store.Flush());

        using var reloaded = new PreferenceStore(FilePath, _log);
        Assert.Equal(7, reloaded.GetInt("m"));
        Assert.Equal("x", reloaded.GetString("nick"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void AMissingFolderIsCreatedOnWrite()
    {
        // The folder named gone does not exist when the store opens. That is an ordinary first
        // start and logs nothing.
        string nested = Path.Combine(_folder.Path, "gone", PreferenceStore.DefaultFileName);
        using (var store = new PreferenceStore(nested, _log))
        {
            store.SetInt("m", 5);
            Assert.True(store.Flush());
        }

        using var reloaded = new PreferenceStore(nested, _log);
        Assert.Equal(5, reloaded.GetInt("m"));
        Assert.Empty(_sink.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandWrittenFileInTheDocumentedFormatLoads(bool byteOrderMark)
    {
        File.WriteAllText(FilePath, """
            {
              "version": 1,
              "values": {
                "m": { "int": 1500 },
                "f": { "float": 12.5 },
                "speed": { "float": "-Infinity" },
                "nick": { "string": "Z\u00fcl" }
              }
            }
            """, new UTF8Encoding(byteOrderMark));

        using var store = new PreferenceStore(FilePath, _log);

        Assert.Equal(1500, store.GetInt("m"));
        Assert.Equal(12.5f, store.GetFloat("f"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("speed"));
        Assert.Equal("Zül", store.GetString("nick"));
        Assert.Empty(_sink.Lines);
    }
}
