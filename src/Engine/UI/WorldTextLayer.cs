/*
 * Keeps the registered world texts and, on each draw, turns them into flat labels in two passes.
 * The first projects the texts that have something to show and sorts them by depth; the second
 * measures and paints them in that order. The draw list is filled and emptied within one call, so
 * only the registered texts carry over between frames.
 */
using System.Numerics;

namespace CityDrive.Engine.UI;

/// <summary>The enabled world texts, drawn over the scene at their projected points, far ones first.</summary>
internal sealed class WorldTextLayer
{
    private readonly List<WorldText> _texts = new();
    private readonly List<WorldTextDraw> _draws = new();

    public void Add(WorldText text) => _texts.Add(text);

    public void Remove(WorldText text) => _texts.Remove(text);

    public void Draw(IUiPainter painter, Func<Vector3, Vector3> project, int screenHeight)
    {
        _draws.Clear();
        for (int i = 0; i < _texts.Count; i++)
        {
            WorldText text = _texts[i];
            if (text.Value.Length == 0 || text.Color.A <= 0f)
            {
                continue;
            }

            Vector3 position = text.Transform.DrawnPosition;
            Vector3 at = project(position);
            // Font size is the pixel distance between the two projected points: (400, 300) and
            // (400, 324) give 24.
            Vector3 top = project(position + (text.Transform.Up * text.Size));
            float fontSize = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(top.X, top.Y));
            // A depth of zero or less is not in front of the camera, so either end failing drops
            // the label.
            if (at.Z <= 0f || top.Z <= 0f || fontSize < 1f)
            {
                continue;
            }

            // Far ones first, so nearer labels cover them.
            var draw = new WorldTextDraw(text, new Vector2(at.X, screenHeight - at.Y), at.Z, fontSize);
            // Depth 20 added to 30, 10 stops behind 30 and lands between them; equal depths keep
            // registration order.
            int index = _draws.Count;
            while (index > 0 && _draws[index - 1].Depth < draw.Depth)
            {
                index--;
            }

            _draws.Insert(index, draw);
        }

        for (int i = 0; i < _draws.Count; i++)
        {
            WorldTextDraw draw = _draws[i];
            Vector2 size = painter.MeasureText(draw.Text.Value, draw.FontSize);
            var rect = new UiRect(draw.Center.X - (size.X * 0.5f), draw.Center.Y - (size.Y * 0.5f), size.X, size.Y);
            painter.DrawText(draw.Text.Value, new PaintPlacement(rect, draw.Center, 0f, 1f), draw.FontSize, draw.Text.Color, TextAlignment.MiddleCenter, draw.Text.Bold);
        }

        _draws.Clear();
    }

    private readonly record struct WorldTextDraw(WorldText Text, Vector2 Center, float Depth, float FontSize);
}
