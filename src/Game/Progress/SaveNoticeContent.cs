/*
 * Builds the notice as a canvas on its own layer holding a panel with one line of text, and hands
 * the panel to a SaveFailureNotice, which shows or hides it from then on.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Look;

namespace CityDrive.Game.Progress;

/// <summary>The "progress cannot be saved" notice: top right, over every other layer, never in the pointer's way.</summary>
public static class SaveNoticeContent
{
    public const int SortOrder = ScreenLayers.SaveNotice;
    public const string TextKey = "saveFailed";

    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Size = new(360f, 40f);

    public static SaveFailureNotice Build(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "Save notice", SortOrder);
        Image panel = MenuWidgets.Panel(canvas.Transform, "notice", MenuStyle.Danger, TopRight, new Vector2(-20f, -100f), Size);
        panel.RaycastTarget = false;
        // The label is 16 units narrower than the panel, 344 of 360, which leaves 8 on each side.
        Text label = MenuWidgets.Label(panel.Transform, "label", TextKey, "Progress cannot be saved", MenuStyle.SmallSize, new Vector2(0.5f, 0.5f), Vector2.Zero, Size - new Vector2(16f, 0f));
        label.RaycastTarget = false;
        label.Bold = true;
        panel.SceneObject.SetActive(false);

        // Added to the canvas object, which stays active, and not to the panel that the component
        // switches on and off.
        SaveFailureNotice notice = canvas.SceneObject.Add<SaveFailureNotice>();
        notice.notice = panel.SceneObject;
        return notice;
    }
}
