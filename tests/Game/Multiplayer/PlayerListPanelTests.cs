/*
 * Builds a five-line list and checks, after each engine step, how the background image behind the
 * lines is sized and whether it is shown.
 */
using System.Numerics;
using CityDrive.Engine.UI;
using CityDrive.Game.Multiplayer;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

public sealed class PlayerListPanelTests
{
    [Fact]
    public void The_panel_is_as_tall_as_its_last_filled_line_and_hidden_while_all_are_empty()
    {
        using var game = new TestGame();
        var holder = game.Engine.CreateObject("Group");
        List<Text> lines = PlayerListBuilder.Build(game.Engine, holder.Transform, "List", 5, new Vector2(0.5f, 1f), Vector2.Zero, 228f, 5, 26f, 20f);
        Image panel = lines[0].Transform.Parent!.SceneObject.Get<Image>()!;
        RectTransform rect = panel.SceneObject.Get<RectTransform>()!;

        game.Step();
        Assert.False(panel.Enabled);

        // A gap in the list keeps the line after it: the panel reaches down to the last name.
        lines[0].Value = "Ana";
        lines[2].Value = "Bo";
        game.Step();
        Assert.True(panel.Enabled);
        // The last filled line has index 2, so three rows count although index 1 is empty: 12 + 3
        // * 26 = 90.
        Assert.Equal(12f + (3 * 26f), rect.SizeDelta.Y);

        lines[0].Value = "";
        lines[2].Value = "";
        game.Step();
        Assert.False(panel.Enabled);
    }
}
