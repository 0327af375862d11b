/*
 * Checks how the data folder is chosen, how files move over from an earlier folder, and how text
 * files are written into the chosen one. The folder tests build a DataFolderRules by hand, so
 * platform and base paths do not depend on the machine, and pass it to AppDataFolder.Resolve,
 * which returns the path and hands back a log line when there was something to move. The writing
 * tests construct an AppDataFolder on a path and read the outcome from the disk and from the
 * memory sink. Paths lie under one temporary root that is deleted after each test.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class AppDataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log = new();

    public AppDataFolderTests()
    {
        _log.AddSink(_sink);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The columns are the override, XDG_DATA_HOME and the expected folder. An override is used as
    /// it is, while XDG_DATA_HOME gets CityDrive appended. An empty override counts as none, and an
    /// empty, missing or relative XDG_DATA_HOME falls back to the home folder.
    /// </summary>
    [Theory]
    [InlineData("{root}/custom", "{root}/xdg", "{root}/custom")]
    [InlineData("", "{root}/xdg", "{root}/xdg/CityDrive")]
    [InlineData(null, "{root}/xdg", "{root}/xdg/CityDrive")]
    [InlineData(null, "", "{root}/home/.local/share/CityDrive")]
    [InlineData(null, null, "{root}/home/.local/share/CityDrive")]
    [InlineData(null, "relative/data", "{root}/home/.local/share/CityDrive")]
    public void ResolvePicksTheOverrideThenXdgDataHomeThenTheHomeFolderAndCreatesIt(
        string? overridePath, string? dataHome, string expected)
    {
        var rules = new DataFolderRules(DesktopPlatform.Linux, _root.File("home"), InRoot(dataHome), _root.File("local"));

        string path = AppDataFolder.Resolve(InRoot(overridePath), rules, out LogLine? moved);

        Assert.Equal(InRoot(expected), path);
        Assert.True(Directory.Exists(path));
        // No row puts files at an earlier place, so there is nothing to move and nothing to
        // report.
        Assert.Null(moved);
    }

    /// <summary>
    /// On Linux the data folder already is the one under .local/share, so the earlier folder is
    /// null. The other two platforms name that Linux-style path as the earlier one.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "{home}/.local/share/CityDrive", null)]
    [InlineData(DesktopPlatform.Windows, "{root}/AppData/Local/CityDrive", "{home}/.local/share/CityDrive")]
    [InlineData(DesktopPlatform.MacOS, "{home}/Library/Application Support/CityDrive", "{home}/.local/share/CityDrive")]
    public void EachPlatformHasItsOwnFolderAndNamesTheEarlierOneWhereItDiffers(DesktopPlatform platform, string expected, string? earlier)
    {
        var rules = new DataFolderRules(platform, _root.File("home"), null, _root.File("AppData/Local"));

        Assert.Equal(InRoot(expected), rules.DataFolder);
        Assert.Equal(InRoot(earlier), rules.EarlierDataFolder);
    }

    [Fact]
    public void TheEarlierFolderMovesOverOnceWithALogLineAndNothingIsLost()
    {
        // With XDG_DATA_HOME set, the earlier folder is xdg/CityDrive rather than the one under
        // home, while the macOS data folder stays under Library.
        var rules = new DataFolderRules(DesktopPlatform.MacOS, _root.File("home"), _root.File("xdg"), null);
        Directory.CreateDirectory(_root.File("xdg/CityDrive/Screenshots"));
        File.WriteAllText(_root.File("xdg/CityDrive/prefs.json"), "{\"money\": 5}");
        File.WriteAllText(_root.File("xdg/CityDrive/Screenshots/a.png"), "png");
        // A folder an earlier start made and left empty takes the move too.
        Directory.CreateDirectory(rules.DataFolder);

        string path = AppDataFolder.Resolve(null, rules, out LogLine? moved);

        Assert.Equal(_root.File("home/Library/Application Support/CityDrive"), path);
        Assert.Equal("{\"money\": 5}", File.ReadAllText(Path.Combine(path, "prefs.json")));
        Assert.Equal("png", File.ReadAllText(Path.Combine(path, "Screenshots/a.png")));
        // The old folder itself must be gone, not just emptied, subfolder included.
        Assert.False(Directory.Exists(_root.File("xdg/CityDrive")));
        Assert.Equal(LogLevel.Info, moved!.Value.Level);
        Assert.Contains(_root.File("xdg/CityDrive"), moved.Value.Message, StringComparison.Ordinal);

        // Once the new folder holds files, a folder at the old place again is left alone.
        Directory.CreateDirectory(_root.File("xdg/CityDrive"));
        File.WriteAllText(_root.File("xdg/CityDrive/prefs.json"), "{\"money\": 1}");
        // Both places now hold a prefs.json. The second call must report null and keep the 5;
        // taking the old folder again would overwrite newer preferences with the 1.
        AppDataFolder.Resolve(null, rules, out moved);
        Assert.Null(moved);
        Assert.Equal("{\"money\": 5}", File.ReadAllText(Path.Combine(path, "prefs.json")));
    }

    [Fact]
    public void AFolderThatCannotBeMovedOrCopiedStaysWhereItWasWithAWarning()
    {
        // A regular file at the parent path means local/CityDrive cannot be created, so moving and
        // copying fail alike whatever rights the user has.
        File.WriteAllText(_root.File("local"), "a file where the folder's parent should be");
        var rules = new DataFolderRules(DesktopPlatform.Windows, _root.File("home"), null, _root.File("local"));
        Directory.CreateDirectory(_root.File("home/.local/share/CityDrive"));
        File.WriteAllText(_root.File("home/.local/share/CityDrive/prefs.json"), "{}");

        AppDataFolder.Resolve(null, rules, out LogLine? moved);

        Assert.Equal(LogLevel.Warning, moved!.Value.Level);
        // The source may only disappear once its content has arrived, so after a failure the
        // preferences are still at the old place.
        Assert.True(File.Exists(_root.File("home/.local/share/CityDrive/prefs.json")));
    }

    [Fact]
    public void WriteTextFileWritesEachStringAsOneLineAndReplacesOldContent()
    {
        var folder = new AppDataFolder(_root.Path, _log);
        // The old content is longer than the new: 500 characters against 10 + 6 * 4 = 34. Writing
        // without truncating would leave a tail of x behind the last line.
        File.WriteAllText(_root.File("logo_background.png"), new string('x', 500));
        string[] lines = ["100000000", "100", "100", "100", "100", "100", "100"];

        Assert.True(folder.WriteTextFile("logo_background.png", lines));

        // Each string ends in a bare \n, the last one included, on every platform.
        Assert.Equal("100000000\n100\n100\n100\n100\n100\n100\n", File.ReadAllText(_root.File("logo_background.png")));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void WriteTextFileWithNoLinesLeavesAnEmptyFile()
    {
        var folder = new AppDataFolder(_root.Path, _log);

        Assert.True(folder.WriteTextFile("empty.txt", []));

        // A length of zero also rules out a byte order mark or a lone line end.
        Assert.Equal(0, new FileInfo(_root.File("empty.txt")).Length);
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("sub/file.txt")]
    [InlineData("/tmp/absolute.txt")]
    [InlineData("back\\slash.txt")]
    [InlineData("nul\0.txt")]
    public void WriteTextFileRefusesNamesThatAreNotAPlainFileInTheFolder(string fileName)
    {
        // The data folder sits one level below the root and already has a sub folder. So
        // ../escape.txt and sub/file.txt would both be writable paths if the name were not
        // refused, and the recursive search of the root below would find the result.
        string inner = _root.File("data");
        Directory.CreateDirectory(Path.Combine(inner, "sub"));
        var folder = new AppDataFolder(inner, _log);

        Assert.False(folder.WriteTextFile(fileName, ["1"]));

        Assert.True(_sink.Contains(LogLevel.Error, "Refused"));
        Assert.Empty(Directory.GetFiles(_root.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedNotThrown()
    {
        File.WriteAllText(_root.File("a-file"), "");
        // The parent of this path is a regular file, so the folder can neither be created nor
        // written to.
        string impossible = Path.Combine(_root.File("a-file"), "CityDrive");

        string resolved = AppDataFolder.Resolve(impossible, DataFolderRules.Current, out _);
        var folder = new AppDataFolder(resolved, _log);
        // Resolve gets no logger and its log line is discarded here, so this warning can only come
        // from the AppDataFolder constructor.
        Assert.True(_sink.Contains(LogLevel.Warning, impossible));

        Assert.False(folder.WriteTextFile("logo_background.png", ["100"]));
        // One line is the constructor's warning, the other reports the failed write.
        Assert.Equal(2, _sink.Lines.Count);
    }

    /// <summary>
    /// Fills in the placeholders of the inline data, which must be constants and so cannot contain
    /// the temporary path. For example {home}/.local becomes the root's home folder plus /.local.
    /// Null passes through as null, because the ?. skips both replacements.
    /// </summary>
    private string? InRoot(string? path) =>
        path?.Replace("{home}", _root.File("home"), StringComparison.Ordinal).Replace("{root}", _root.Path, StringComparison.Ordinal);
}
