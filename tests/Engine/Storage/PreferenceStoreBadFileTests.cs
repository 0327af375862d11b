/*
 * Checks how PreferenceStore opens a damaged file. When the document as a whole can't be used, the
 * file is moved aside and the store starts empty; when a single entry is bad, only that entry is
 * dropped and the file stays in place. Each test writes raw text to FilePath, opens a store
 * through Open, and looks for warnings in the sink that all its stores share. The two theories
 * clear the sink before they reload, so that it then shows only what the second load logged.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class PreferenceStoreBadFileTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log = new();

    public PreferenceStoreBadFileTests()
    {
        _log.AddSink(_sink);
    }

    private string FilePath => _folder.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// The suffix is the fixed UTC time as yyyyMMddHHmmss, so 2025-01-02 03:04:05 gives
    /// 20250102030405.
    /// </summary>
    private string AsideStem => FilePath + ".corrupt-20250102030405";

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rows are not complete JSON, have a root that is no object, lack the number 1 as version,
    /// or lack an object under values.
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
            Assert.False(File.Exists(FilePath));
            Assert.Equal(content, File.ReadAllText(AsideStem));
            Assert.Single(_sink.Lines);
            Assert.True(_sink.Contains(LogLevel.Warning, AsideStem));

            // No Flush follows, so it is Dispose that must write this value for the reload below.
            store.SetInt("m", 9);
        }

        _sink.Lines.Clear();
        using var reloaded = Open();
        Assert.Equal(9, reloaded.GetInt("m"));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// Opening alone must move the file, as nothing is set here. A taken name gets -1 and then -2,
    /// so no earlier copy is overwritten.
    /// </summary>
    [Fact]
    public void AFileSetAsideInTheSameSecondGetsAnUnusedName()
    {
        File.WriteAllText(FilePath, "first");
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

    [Theory]
    [InlineData("bad", """{"bool":true}""")]
    [InlineData("bad", """{"int":1.5}""")]
    [InlineData("bad", """{"int":"5"}""")]
    [InlineData("bad", """{"int":3000000000}""")]
    [InlineData("bad", """{"float":1e40}""")]
    [InlineData("bad", """{"float":"fast"}""")]
    [InlineData("bad", """{"float":null}""")]
    [InlineData("bad", """{"string":5}""")]
    [InlineData("bad", """{"string":"\uD800"}""")]
    [InlineData("bad", """{"int":1,"float":2}""")]
    [InlineData("bad", """{}""")]
    [InlineData("bad", "5")]
    [InlineData("bad", "null")]
    [InlineData("""\uDC00""", """{"int":1}""")]
    public void ABadEntryIsSkippedWithAWarningAndTheOthersLoad(string key, string entry)
    {
        string content = """{"version":1,"values":{"m":{"int":5},"KEY":ENTRY,"nick":{"string":"x"}}}"""
            .Replace("KEY", key, StringComparison.Ordinal)
            .Replace("ENTRY", entry, StringComparison.Ordinal);
        File.WriteAllText(FilePath, content);

        using (var store = Open())
        {
            Assert.Equal(5, store.GetInt("m"));
            Assert.Equal("x", store.GetString("nick"));
            Assert.False(store.HasKey("bad"));
            Assert.Single(_sink.Lines);
            Assert.True(_sink.Contains(LogLevel.Warning, FilePath));
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));

            // Skipping an entry is not a change, so this flush must leave the text as it was, bad
            // entry included. Only the SetInt below rewrites the file without that entry, which is
            // why the reload logs nothing.
            store.Flush();
            Assert.Equal(content, File.ReadAllText(FilePath));

            store.SetInt("m", 6);
        }

        _sink.Lines.Clear();
        using var reloaded = Open();
        Assert.Equal(6, reloaded.GetInt("m"));
        Assert.Equal("x", reloaded.GetString("nick"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void TheWarningForABadEntryNamesItsKey()
    {
        File.WriteAllText(FilePath, """{"version":1,"values":{"sound":{"bool":true}}}""");

        using var store = Open();

        Assert.True(_sink.Contains(LogLevel.Warning, "'sound'"));
    }

    private PreferenceStore Open() => new(FilePath, _log, new FixedTimeProvider(Now));
}
