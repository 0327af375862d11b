/*
 * Reports a screenshot path to the running game and checks that the notice appears with the right
 * text in the chosen language and is hidden again 3.5 seconds later.
 */
using CityDrive.Engine.UI;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>The notice a screenshot leaves on screen: where it went, in the player's language, for a few seconds.</summary>
[Collection(ControlHubCollection.Name)]
public class ScreenshotNoticeTests
{
    /// <summary>
    /// A null path means the save failed; otherwise the label gives the file name without its
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(0, "/pictures/CityDrive-2027-01-04-101500.png", "Screenshot saved: CityDrive-2027-01-04-101500.png")]
    [InlineData(2, "/pictures/CityDrive-2027-01-04-101500.png", "Bildschirmfoto gespeichert: CityDrive-2027-01-04-101500.png")]
    [InlineData(0, null, "The screenshot could not be saved")]
    public void AScreenshotIsNamedOnScreenThenTheNoticeGoes(int language, string? path, string expected)
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("lang", language));
        // Checked first, so that the later check proves the report brought the notice up.
        Assert.False(player.Shown("Screenshot notice/notice"));

        player.Engine.App.ReportScreenshot(path);
        player.Step();

        Assert.True(player.Shown("Screenshot notice/notice"));
        Assert.Equal(expected, player.Find("Screenshot notice/notice/label").Get<Text>()!.Value);
        player.RunSeconds(3.5f);
        Assert.False(player.Shown("Screenshot notice/notice"));
    }
}
