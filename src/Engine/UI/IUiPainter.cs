using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// Draws the UI on a real target. Everything is in painter space: pixels from the window's top-left
/// corner, y down; a rectangle is given unrotated and then turned by <see cref="PaintPlacement.Rotation"/>
/// degrees clockwise about <see cref="PaintPlacement.Pivot"/>. Colours arrive with tints applied.
/// </summary>
public interface IUiPainter
{
    void FillRect(in PaintPlacement placement, Color color);

    /// <summary>A disc, or the clockwise sector of it from twelve o'clock that <paramref name="fillAmount"/> (0..1) names.</summary>
    void FillCircle(Vector2 center, float radius, float fillAmount, Color color);

    /// <summary>The texture stretched over the rectangle; only its left <paramref name="fillAmount"/> share (0..1) is drawn.</summary>
    void DrawTexture(Texture texture, in PaintPlacement placement, Color tint, float fillAmount);

    /// <summary>Text in the rectangle at <paramref name="fontSize"/> screen pixels, aligned inside it; lines break at '\n'.</summary>
    void DrawText(string text, in PaintPlacement placement, float fontSize, Color color, TextAlignment alignment, bool bold);

    /// <summary>Until the matching <see cref="EndClip"/>, draws only inside <paramref name="area"/> (and inside any clip around it).</summary>
    void BeginClip(UiRect area);

    void EndClip();

    /// <summary>The size in pixels that <see cref="DrawText"/> would cover at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
