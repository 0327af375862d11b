/*
 * Builds the canvas, panel and label of the screenshot notice, then hands the panel and label to a
 * ScreenshotNotice component, which fills, shows and hides them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>The screenshot notice: top middle, over every other layer, never in the pointer's way.</summary>
public static class ScreenshotNoticeContent
{
    public const int SortOrder = ScreenLayers.ScreenshotNotice;

    private static readonly Vector2 TopMiddle = new(0.5f, 1f);
    private static readonly Vector2 Size = new(560f, 40f);

    public static ScreenshotNotice Build(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "Screenshot notice", SortOrder);
        Image panel = MenuWidgets.Panel(canvas.Transform, "notice", MenuStyle.ButtonLight, TopMiddle, new Vector2(0f, -40f), Size);
        panel.RaycastTarget = false;
        Text label = MenuWidgets.Plain(panel.Transform, "label", "", MenuStyle.SmallSize, new Vector2(0.5f, 0.5f), Vector2.Zero, Size - new Vector2(16f, 0f));
        label.RaycastTarget = false;
        // Starts hidden; the component switches it on when a screenshot is reported.
        panel.SceneObject.SetActive(false);

        // The component sits on the canvas object and switches only the panel, so hiding the
        // notice does not switch off its own carrier.
        ScreenshotNotice notice = canvas.SceneObject.Add<ScreenshotNotice>();
        notice.notice = panel.SceneObject;
        notice.label = label;
        return notice;
    }
}
