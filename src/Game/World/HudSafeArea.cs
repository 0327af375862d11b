using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// The part of the driving screen that no control covers, at any window size: inside the top row of
/// buttons, the minimap and steering on the left, the player list and the buttons down the right,
/// and the bottom controls.
/// Markers (opponent pins, the fuel badge) stay in it, so they never sit on a control.
/// </summary>
public static class HudSafeArea
{
    // Reference units in from each edge of a canvas; the HUD's controls are anchored to those edges.
    public const float Left = 260f;
    public const float Right = 400f;
    public const float Top = 136f;
    public const float Bottom = 320f;

    /// <summary>Lays <paramref name="rect"/> over the safe area of the canvas it fills.</summary>
    public static void Fit(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-(Left + Right), -(Top + Bottom));
        rect.AnchoredPosition = new Vector2((Left - Right) * 0.5f, (Bottom - Top) * 0.5f);
    }

    /// <summary>The safe area in window pixels from the bottom-left, as the UI lays it out now.</summary>
    public static UiRect ScreenRect(GameEngine engine)
    {
        float scale = engine.Ui.CanvasScale(null);
        float width = engine.Ui.ScreenWidth - ((Left + Right) * scale);
        float height = engine.Ui.ScreenHeight - ((Top + Bottom) * scale);
        return new UiRect(Left * scale, Bottom * scale, MathF.Max(width, 0f), MathF.Max(height, 0f));
    }
}
