using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Multiplayer;

/// <summary>The on-screen list of the players in a drive (other players, or the bots that stand in for them).</summary>
public static class PlayerListBuilder
{
    private static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.72f);

    /// <summary>A canvas under <paramref name="parent"/> with a panel of <paramref name="count"/> empty lines that grows with the filled ones.</summary>
    public static List<Text> Build(
        GameEngine engine, Transform parent, string name, int sortOrder, Vector2 anchor, Vector2 position, float width, int count, float lineHeight, float fontSize)
    {
        const float inset = 6f;
        Canvas canvas = UiFactory.CreateCanvas(engine, name, sortOrder);
        canvas.Transform.SetParent(parent, keepWorldPose: false);
        Image panel = UiFactory.CreateImage(canvas.Transform, "Panel", PanelColor, Vector2.Zero, Vector2.Zero);
        panel.RaycastTarget = false;
        panel.SceneObject.Get<RectTransform>()!.Place(anchor, position, new Vector2(width, (2f * inset) + (count * lineHeight)));
        var lines = new List<Text>();
        for (int i = 0; i < count; i++)
        {
            Text line = UiFactory.CreateText(panel.Transform, "Line" + i, string.Empty, fontSize, Vector2.Zero, Vector2.Zero, TextAlignment.MiddleLeft);
            line.Untranslated = true;
            line.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(12f, -inset - (i * lineHeight)), new Vector2(width - 24f, lineHeight));
            lines.Add(line);
        }

        PlayerListPanel fit = panel.SceneObject.Add<PlayerListPanel>();
        fit.panel = panel;
        fit.lines = lines;
        fit.lineHeight = lineHeight;
        fit.padding = 2f * inset;
        return lines;
    }
}
