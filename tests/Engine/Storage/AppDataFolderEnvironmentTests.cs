/*
 * Checks that AppDataFolder.Resolve, called without explicit rules, takes its paths from the
 * process environment. The constructor points HOME into a temporary folder, each test then sets or
 * clears XDG_DATA_HOME, and Dispose puts both variables back.
 */
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AppDataFolderEnvironmentTests : IDisposable
{
    private readonly TempFolder _root = new();
    /// <summary>
    /// Field initializers run before the constructor body, so both saved values date from before
    /// HOME is redirected. A variable that was unset is saved as null, and setting null in Dispose
    /// unsets it again.
    /// </summary>
    private readonly string? _savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _savedHome = Environment.GetEnvironmentVariable("HOME");

    public AppDataFolderEnvironmentTests()
    {
        Environment.SetEnvironmentVariable("HOME", _root.File("home"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedDataHome);
        Environment.SetEnvironmentVariable("HOME", _savedHome);
        _root.Dispose();
    }

    [Fact]
    public void ResolveReadsXdgDataHomeFromTheEnvironment()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _root.File("xdg"));

        Assert.Equal(_root.File("xdg/CityDrive"), AppDataFolder.Resolve(null, out _));
    }

    [Fact]
    public void ResolveFallsBackToTheHomeFolderWhenXdgDataHomeIsUnset()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);

        Assert.Equal(_root.File("home/.local/share/CityDrive"), AppDataFolder.Resolve(null, out _));
        Assert.True(Directory.Exists(_root.File("home/.local/share/CityDrive")));
    }
}
