/*
 * Starts games whose data folder cannot be written and looks for the notice that tells the player
 * so. Two tests use a small mounted disk that is filled before the game starts, and the third uses
 * a folder path that cannot exist. Each loads a scene, steps a few frames and reads the notice's
 * label.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Progress;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Support;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Game.Progress;

[Collection(ControlHubCollection.Name)]
public sealed class SaveFailureNoticeTests
{
    [SmallDiskFact]
    public void TheNoticeShowsWhileTheDiskIsFullAndGoesWhenAWriteSucceedsAgain()
    {
        using SmallDisk disk = SmallDisk.Mount();
        disk.Fill();
        using var game = new TestGame(dataFolder: disk.Path);
        GameContent.Register(game.Engine);
        Assert.True(game.Engine.Scenes.LoadNow(SceneIndices.City));
        game.Step(3);

        Text label = NoticeLabel(game);
        Assert.True(label.SceneObject.ActiveInHierarchy, "no notice while nothing can be saved");
        Assert.Equal("Progress cannot be saved", label.Value);

        disk.Free();
        // Freed space alone proves nothing to the game. Changing a preference gives it something
        // to write, and that success takes the notice away.
        game.Engine.Preferences.Set(PrefKeys.Money, 5);
        game.Step(3);
        Assert.False(label.SceneObject.ActiveInHierarchy);
    }

    [SmallDiskFact]
    public void TheNoticeSpeaksTheStoredLanguageInTheMenu()
    {
        using SmallDisk disk = SmallDisk.Mount();
        // The preferences must be written before the disk is filled, or there would be no room for
        // them. Language 1 selects the Russian text expected below.
        File.WriteAllText(Path.Combine(disk.Path, "prefs.json"), """{"version":1,"values":{"privacy":{"int":1},"lang":{"int":1}}}""");
        disk.Fill();
        using var game = new TestGame(dataFolder: disk.Path);
        GameContent.Register(game.Engine);
        Assert.True(game.Engine.Scenes.LoadNow(0));
        game.Step(3);

        Text label = NoticeLabel(game);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("Прогресс не сохраняется", label.Value);
    }

    [Fact]
    public void AGameWhoseDataFolderCannotBeMadeStartsAndSaysSo()
    {
        // A folder under a plain file can never be made, for root too.
        string file = Path.GetTempFileName();
        try
        {
            // Declared inside the try block so that the game is disposed before the file in its
            // path is deleted.
            using var game = new TestGame(dataFolder: Path.Combine(file, "CityDrive"));
            GameContent.Register(game.Engine);
            Assert.True(game.Engine.Scenes.LoadNow(SceneIndices.City));
            game.Step(3);
            Assert.True(NoticeLabel(game).SceneObject.ActiveInHierarchy, "no notice while nothing can be saved");
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Inactive objects are included so that the label is found even while the notice is hidden,
    /// which the check after recovery relies on.
    /// </summary>
    private static Text NoticeLabel(TestGame game) =>
        game.Engine.FindFirst<SaveFailureNotice>()!.notice!.GetInChildren<Text>(includeInactive: true)!;
}
