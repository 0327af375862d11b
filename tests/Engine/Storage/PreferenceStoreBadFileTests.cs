/*
 * Checks what PreferenceStore does with a file it cannot fully use. A file that is unusable as a
 * whole is renamed to a .corrupt- name and the store starts empty. A single bad entry reads as
 * missing but is written back as it stood, and moves to a .rejected- file when its key is set
 * again or is not valid text. Each test writes the raw file first, opens a store through Open,
 * checks reads and log lines, and usually reopens the file to see what was saved. A fixed clock
 * makes the time in the set-aside names predictable.
 */
using CityDrive.Engine.Core;
using System.Text.Json;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class PreferenceStoreBadFileTests : IDisposable
{
    /// <summary>
    /// Becomes the suffix 20250102030405 in the names of set-aside files, so the expected names
    /// below depend on this value.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log = new();

    public PreferenceStoreBadFileTests()
    {
        _log.AddSink(_sink);
    }

    private string FilePath => _folder.File(PreferenceStore.DefaultFileName);

    private string AsideStem => FilePath + ".corrupt-20250102030405";

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A file is unusable when it is empty, broken or cut off, when its root is not an object, when
    /// version is missing or anything but the number 1, or when values is missing or not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"version":1,"values":{"m":{"int":5}""")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{"values":{"m":{"int":5}}}""")]
    [InlineData("""{"version":2,"values":{"m":{"int":5}}}""")]
    [InlineData("""{"version":"1","values":{"m":{"int":5}}}""")]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":1,"values":[{"m":5}]}""")]
    public void AnUnusableFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);

        using (var store = Open())
        {
            Assert.False(store.HasKey("m"));
            // The file is renamed while opening, before any value is set, so a later save cannot
            // overwrite the old content.
            Assert.False(File.Exists(FilePath));
            Assert.Equal(content, File.ReadAllText(AsideStem));
            Assert.Single(_sink.Lines);
            Assert.True(_sink.Contains(LogLevel.Warning, AsideStem));

            // There is no Flush call, so the reload below also shows that Dispose writes pending
            // changes.
            store.SetInt("m", 9);
        }

        _sink.Lines.Clear();
        using var reloaded = Open();
        Assert.Equal(9, reloaded.GetInt("m"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void AFileSetAsideInTheSameSecondGetsAnUnusedName()
    {
        File.WriteAllText(FilePath, "first");
        // Opening alone sets the file aside. The clock stands still, so the second and third file
        // find the plain name taken and get -1 and -2.
        Open().Dispose();
        File.WriteAllText(FilePath, "second");
        Open().Dispose();
        File.WriteAllText(FilePath, "third");
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(AsideStem));
        Assert.Equal("second", File.ReadAllText(AsideStem + "-1"));
        Assert.Equal("third", File.ReadAllText(AsideStem + "-2"));
        Assert.True(_sink.Contains(LogLevel.Warning, AsideStem + "-2"));
    }

    /// <summary>
    /// The rows cover an unknown type name, values that do not fit their type, text with a lone
    /// surrogate, two types at once, none at all, and entries that are not objects. 3000000000 and
    /// 3e9 exceed the int maximum of 2147483647, and 1e40 exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"bool":true}""")]
    [InlineData("""{"int":1.5}""")]
    [InlineData("""{"int":"5"}""")]
    [InlineData("""{"int":3000000000}""")]
    [InlineData("""{"int":3e9}""")]
    [InlineData("""{"float":1e40}""")]
    [InlineData("""{"float":"fast"}""")]
    [InlineData("""{"float":null}""")]
    [InlineData("""{"string":5}""")]
    [InlineData("""{"string":"\uD800"}""")]
    [InlineData("""{"int":1,"float":2}""")]
    [InlineData("""{}""")]
    [InlineData("5")]
    [InlineData("null")]
    public void ABadEntryReadsAsTheDefaultAndStaysInTheFileAsItStands(string entry)
    {
        string content = """{"version":1,"values":{"m":{"int":5},"bad":ENTRY,"nick":{"string":"x"}}}"""
            .Replace("ENTRY", entry, StringComparison.Ordinal);
        File.WriteAllText(FilePath, content);

        using (var store = Open())
        {
            Assert.Equal(5, store.GetInt("m"));
            Assert.Equal("x", store.GetString("nick"));
            Assert.False(store.HasKey("bad"));
            Assert.Equal(-1, store.GetInt("bad", -1));
            Assert.Single(_sink.Lines);
            Assert.True(_sink.Contains(LogLevel.Warning, FilePath));
            // One bad entry does not condemn the file: it stays in place and its good entries stay
            // readable.
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));

            store.SetInt("m", 6);
        }

        // Saving m rewrites the whole file, and the bad entry must come through with its text
        // unchanged.
        Assert.Contains("\"bad\": " + entry, File.ReadAllText(FilePath), StringComparison.Ordinal);
        _sink.Lines.Clear();
        using var reloaded = Open();
        Assert.Equal(6, reloaded.GetInt("m"));
        Assert.Equal("x", reloaded.GetString("nick"));
        // The entry is still in the file, so the reload warns about it again, once.
        Assert.Single(_sink.Lines);
    }

    [Fact]
    public void AnEntryInAnotherEncodingComesBackByteForByte()
    {
        // In Latin-1 the é is the single byte E9, which followed by a quote is not valid UTF-8.
        // Decoding and encoding it again would replace the byte, so the entry only survives if its
        // raw bytes are kept.
        byte[] latin1Nick = System.Text.Encoding.Latin1.GetBytes("\"Ren\u00e9\"");
        byte[] content = [.. "{\"version\":1,\"values\":{\"nick\":{\"string\":"u8, .. latin1Nick, .. "}}}"u8];
        File.WriteAllBytes(FilePath, content);

        using (var store = Open())
        {
            Assert.Equal("ZUL PM", store.GetString("nick", "ZUL PM"));
            store.SetInt("m", 1);
        }

        byte[] written = File.ReadAllBytes(FilePath);
        Assert.True(written.AsSpan().IndexOf(latin1Nick) >= 0);
    }

    [Fact]
    public void SettingAKeptEntryAgainMovesItsOldTextToARejectedFile()
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"nick":{"string":"\uD800x"}}}""");

        using (var store = Open())
        {
            // A key can hold one value in the file, so the new string takes the place of the kept
            // entry and the old text goes to a file of its own.
            store.SetString("nick", "Rene");
        }

        string rejected = Assert.Single(Directory.GetFiles(_folder.Path, "*.rejected-*"));
        Assert.Equal(FilePath + ".rejected-20250102030405", rejected);
        Assert.Contains("""{"string":"\uD800x"}""", File.ReadAllText(rejected), StringComparison.Ordinal);
        Assert.True(_sink.Contains(LogLevel.Warning, rejected));
        using var reloaded = Open();
        Assert.Equal("Rene", reloaded.GetString("nick"));
    }

    [Fact]
    public void AnEntryWhoseKeyIsNotTextMovesToARejectedFileAsItStood()
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"m":{"int":5},"\uDC00":{"int":1}}}""");

        using (var store = Open())
        {
            Assert.Equal(5, store.GetInt("m"));
            store.SetInt("m", 6);
        }

        string rejected = Assert.Single(Directory.GetFiles(_folder.Path, "*.rejected-*"));
        using JsonDocument kept = JsonDocument.Parse(File.ReadAllBytes(rejected));
        JsonProperty entry = Assert.Single(kept.RootElement.EnumerateObject());
        // The entry is found by position and its key checked in the raw text, because the property
        // name cannot be decoded to a string.
        Assert.Equal(1, entry.Value.GetProperty("int").GetInt32());
        Assert.Contains("\"\\uDC00\"", File.ReadAllText(rejected), StringComparison.Ordinal);
    }

    /// <summary>
    /// What counts is the value and not the notation: 1.5e3 is 1500 and -2.0E1 is -20, while 1.5 in
    /// the test above is refused because it has a fraction.
    /// </summary>
    [Theory]
    [InlineData("""{"int":1.5e3}""", 1500)]
    [InlineData("""{"int":1e0}""", 1)]
    [InlineData("""{"int":1000.0}""", 1000)]
    [InlineData("""{"int":-2.0E1}""", -20)]
    public void AnIntegralNumberInAnyFormReadsAsAnInt(string entry, int expected)
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"m":ENTRY}}""".Replace("ENTRY", entry, StringComparison.Ordinal));

        using var store = Open();

        Assert.Equal(expected, store.GetInt("m"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void AnIntStoredForAFloatKeyReadsAsItsValue()
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"f":{"int":500}}}""");

        using var store = Open();

        Assert.Equal(500f, store.GetFloat("f"));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// Opening must check the kind of file before reading. The wait with a time limit turns a
    /// blocked open into a failed test instead of a hung run.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    [InlineData("device")]
    public async Task APathThatIsNotARegularFileIsRefusedWithoutBlocking(string kind)
    {
        switch (kind)
        {
            case "fifo":
                FileSystemOddities.MakeFifo(FilePath);
                break;
            case "directory":
                Directory.CreateDirectory(FilePath);
                break;
            default:
                // /dev/zero never reaches an end, so reading the whole file would not finish. The
                // link also shows that the target is judged, not the link.
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
        }

        // A read of a FIFO without a writer would never return.
        using PreferenceStore store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, store.GetInt("m"));
        Assert.True(_sink.Contains(LogLevel.Warning, "not a regular file"));
    }

    [Fact]
    public void TheWarningForABadEntryNamesItsKey()
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"sound":{"bool":true}}}""");

        using var store = Open();

        Assert.True(_sink.Contains(LogLevel.Warning, "'sound'"));
    }

    /// <summary>
    /// Runs the load in the constructor, so the file must be written before this call. Each store
    /// gets the same fixed time.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, _log, new FixedTimeProvider(Now));
}
