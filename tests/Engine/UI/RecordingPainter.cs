/*
 * Stands in for a real painter so that tests can check what the UI draws, in which order and
 * where. Each drawing or clipping call is appended to one list in the order it arrives, and the
 * list grows until the test clears it.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

/// <summary>Writes down every draw call; text is measured as 0.5 em per character by one em high.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public List<Call> Calls { get; } = new();

    public void FillRect(in PaintPlacement placement, Color color) => Calls.Add(new Call("rect", null, placement, color, 1f, 0f));

    /// <summary>
    /// Stored as the square around the circle: radius 5 at (640, 360) becomes a 10 by 10 rectangle
    /// at (635, 355).
    /// </summary>
    public void FillCircle(Vector2 center, float radius, float fillAmount, Color color) =>
        Calls.Add(new Call("circle", null, new PaintPlacement(new UiRect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), center, 0f, 1f), color, fillAmount, 0f));

    public void DrawTexture(Texture texture, in PaintPlacement placement, Color tint, float fillAmount) =>
        Calls.Add(new Call("texture", texture.Name, placement, tint, fillAmount, 0f));

    public void DrawText(string text, in PaintPlacement placement, float fontSize, Color color, TextAlignment alignment, bool bold) =>
        Calls.Add(new Call("text", text, placement, color, 1f, fontSize));

    /// <summary>
    /// Not recorded, so measuring leaves no trace in the call order.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void BeginClip(UiRect area) => Calls.Add(new Call("clip", null, new PaintPlacement(area, area.Min, 0f, 1f), Color.White, 1f, 0f));

    public void EndClip() => Calls.Add(new Call("unclip", null, default, Color.White, 1f, 0f));

    /// <summary>
    /// Text holds the string drawn or the texture's name, and null for shapes and clips.
    /// </summary>
    internal readonly record struct Call(string Kind, string? Text, PaintPlacement Placement, Color Color, float Fill, float FontSize);
}
