using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.World;

/// <summary>
/// The part of the driving screen that no control covers, at any window size: inside the top row of
/// buttons, the minimap and steering on the left, the player list and the buttons down the right,
/// and the bottom controls (only the speed readout while the on-screen controls are hidden).
/// Markers (opponent pins, the fuel badge) stay in it, so they never sit on a control.
/// </summary>
public static class HudSafeArea
{
    // Reference units in from each edge of a canvas; the HUD's controls are anchored to those edges.
    public const float Left = 260f;
    public const float Right = 400f;
    public const float Top = 136f;
    public const float Bottom = 320f;
    public const float BottomWithoutControls = 220f;

    /// <summary>Lays <paramref name="rect"/> over the safe area of the canvas it fills, as it is now (see <see cref="HudSafeAreaFrame"/>).</summary>
    public static void Fit(RectTransform rect)
    {
        float bottom = BottomNow(rect.SceneObject.Engine);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-(Left + Right), -(Top + bottom));
        rect.AnchoredPosition = new Vector2((Left - Right) * 0.5f, (bottom - Top) * 0.5f);
    }

    /// <summary>The safe area in window pixels from the bottom-left, as the UI lays it out now.</summary>
    public static UiRect ScreenRect(GameEngine engine)
    {
        float bottom = BottomNow(engine);
        float scale = engine.Ui.CanvasScale(null);
        float width = engine.Ui.ScreenWidth - ((Left + Right) * scale);
        float height = engine.Ui.ScreenHeight - ((Top + bottom) * scale);
        return new UiRect(Left * scale, bottom * scale, MathF.Max(width, 0f), MathF.Max(height, 0f));
    }

    private static float BottomNow(GameEngine engine) =>
        engine.Services.Find<OnScreenControlsState>() is { Shown: false } ? BottomWithoutControls : Bottom;
}
