/*
 * Checks that ScreenshotFolder names pictures by the second they were taken without reusing a
 * name, and where it puts them when a data folder was given.
 */
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class ScreenshotFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public void PicturesOfTheSameSecondGetNumberedNamesAndNoneIsReplaced()
    {
        var folder = new ScreenshotFolder(_root.File("Screenshots"));
        var when = new DateTime(2027, 1, 4, 9, 5, 7);

        string first = folder.Reserve(when);
        // The file has to exist before the next call, since the taken name is what makes that call
        // move on. Writing here also needs the Screenshots folder, which the test never creates
        // itself.
        File.WriteAllText(first, "first picture");
        string second = folder.Reserve(when);
        string third = folder.Reserve(when.AddSeconds(1));

        Assert.Equal(_root.File("Screenshots/CityDrive-2027-01-04-090507.png"), first);
        // Numbering starts at -2, the first picture having no number, and a new second starts
        // again without one.
        Assert.Equal(_root.File("Screenshots/CityDrive-2027-01-04-090507-2.png"), second);
        Assert.Equal(_root.File("Screenshots/CityDrive-2027-01-04-090508.png"), third);
        Assert.Equal("first picture", File.ReadAllText(first));
    }

    [Fact]
    public void AGivenDataFolderKeepsTheScreenshotsToo()
    {
        Assert.Equal(Path.Combine(_root.Path, "Screenshots"), ScreenshotFolder.For(_root.Path, dataFolderGiven: true));
    }
}
