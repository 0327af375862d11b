/*
 * Runs the first-run component in a test game and checks what it leaves in the data folder: seven
 * lines when the run flag is 0, no file when it is 1, and only a logged warning when the file
 * cannot be written.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Progress;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Progress;

public sealed class fstRunTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Writes_its_seven_lines_only_before_the_first_drive(int runFlag, bool written)
    {
        using var game = new TestGame();
        game.Engine.Preferences.Set(PrefKeys.RunFlag, runFlag);
        game.Engine.CreateObject("first run").Add<fstRun>();
        game.Step();

        string path = Path.Combine(game.DataFolder, fstRun.FileName);
        Assert.Equal(written, File.Exists(path));
        if (written)
        {
            Assert.Equal(["100000000", "100", "100", "100", "100", "100", "100"], File.ReadAllLines(path));
        }
    }

    [Fact]
    public void An_unwritable_data_folder_is_logged_and_the_game_goes_on()
    {
        using var game = new TestGame();
        // A directory already holding the file's name makes the write fail without touching
        // permissions.
        Directory.CreateDirectory(Path.Combine(game.DataFolder, fstRun.FileName));
        game.Engine.CreateObject("first run").Add<fstRun>();
        game.Step(2);
        Assert.True(game.Log.Contains(LogLevel.Warning, fstRun.FileName));
    }
}
