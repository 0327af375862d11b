/*
 * Checks where AppDataFolder puts its folder and how WriteTextFile behaves for good names, bad
 * names and an unusable folder. Here Resolve gets its inputs as arguments, so the process
 * environment plays no part. Failures are expected as a false result and a log line, not as an
 * exception, so the tests read both the return value and the memory sink attached in the
 * constructor.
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
    /// An override is used as it stands, while the other two sources get the CityDrive folder
    /// appended. An empty or relative data home counts as unset.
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
        string path = AppDataFolder.Resolve(InRoot(overridePath), InRoot(dataHome), _root.File("home"));

        Assert.Equal(InRoot(expected), path);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void WriteTextFileWritesEachStringAsOneLineAndReplacesOldContent()
    {
        var folder = new AppDataFolder(_root.Path, _log);
        // The 500 old characters are longer than the 34 new ones, so a write that did not truncate
        // the file would leave a tail.
        File.WriteAllText(_root.File("logo_background.png"), new string('x', 500));
        string[] lines = ["100000000", "100", "100", "100", "100", "100", "100"];

        Assert.True(folder.WriteTextFile("logo_background.png", lines));

        // The last line also ends with a newline, and the file's extension does not affect the
        // content.
        Assert.Equal("100000000\n100\n100\n100\n100\n100\n100\n", File.ReadAllText(_root.File("logo_background.png")));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void WriteTextFileWithNoLinesLeavesAnEmptyFile()
    {
        var folder = new AppDataFolder(_root.Path, _log);

        // No lines is a valid request: it succeeds and still creates the file.
        Assert.True(folder.WriteTextFile("empty.txt", []));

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
        // The folder lies one level below the temporary root, so a file written through ".." would
        // still be found by the search at the end. The "sub" folder exists, so "sub/file.txt"
        // cannot fail merely because its folder is missing.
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
        // A path below a regular file can never become a directory, whatever rights the user has.
        string impossible = Path.Combine(_root.File("a-file"), "CityDrive");

        string resolved = AppDataFolder.Resolve(impossible, null, _root.Path);
        var folder = new AppDataFolder(resolved, _log);
        // Resolve returned the path without throwing and was given no logger, so this warning
        // comes from the constructor.
        Assert.True(_sink.Contains(LogLevel.Warning, impossible));

        Assert.False(folder.WriteTextFile("logo_background.png", ["100"]));
        // One line from the constructor and one from the failed write.
        Assert.Equal(2, _sink.Lines.Count);
    }

    /// <summary>
    /// Attribute arguments must be constants, so test data writes {root} and the real path is put
    /// in here. Null stays null, which keeps the unset cases distinct from the empty ones.
    /// </summary>
    private string? InRoot(string? path) => path?.Replace("{root}", _root.Path, StringComparison.Ordinal);
}
