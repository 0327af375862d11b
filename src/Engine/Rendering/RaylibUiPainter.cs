/*
 * Draws rectangles, circles, textures and text through raylib, each shape turned about its
 * placement's pivot where it has one. The only state that changes between calls is the clip stack:
 * BeginClip narrows the scissor area, later drawing is cut to it, and EndClip brings back the
 * enclosing area, so the two must be called in pairs. Text is measured first and drawn second,
 * both line by line with the same glyph advances, which keeps alignment true to what appears. The
 * two fonts belong to the painter and go with Dispose, while the GPU resources passed in are left
 * alone.
 */
using System.Numerics;
using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>Paints the UI with raylib's 2D drawing after the 3D pass, in window pixels from the top-left.</summary>
internal sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int CircleSegments = 48;
    private const int MostClips = 8;

    private readonly GpuResources _gpu;
    private readonly FontAtlas _regular;
    private readonly FontAtlas _bold;
    private readonly UiRect[] _clips = new UiRect[MostClips];
    /// <summary>
    /// Counts every open clip, even those past MostClips that have no slot in the array, so that
    /// each EndClip still matches its BeginClip.
    /// </summary>
    private int _clipDepth;

    public RaylibUiPainter(GpuResources gpu, Logger log)
    {
        _gpu = gpu;
        string folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        _regular = new FontAtlas(Path.Combine(folder, "DejaVuSans.ttf"), log);
        _bold = new FontAtlas(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log);
    }

    public void BeginClip(UiRect area)
    {
        // raylib holds a single scissor rectangle, so nesting is worked out here by cutting the
        // new area with the enclosing one. From the ninth level on, the enclosing area is the
        // eighth stored clip.
        UiRect clip = _clipDepth > 0 ? Intersect(_clips[Math.Min(_clipDepth, MostClips) - 1], area) : area;
        if (_clipDepth < MostClips)
        {
            _clips[_clipDepth] = clip;
        }

        _clipDepth++;
        Scissor(clip);
    }

    public void EndClip()
    {
        // An EndClip with nothing open is ignored, which keeps the depth from going negative.
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        if (_clipDepth == 0)
        {
            Rl.Raylib.EndScissorMode();
        }
        else
        {
            Scissor(_clips[Math.Min(_clipDepth, MostClips) - 1]);
        }
    }

    public void FillRect(in PaintPlacement placement, Color color)
    {
        UiRect r = placement.Rect;
        Vector2 pivot = placement.Pivot;
        // raylib puts the origin point of the rectangle at the given position and rotates about
        // it. With X 100 and pivot X 120 the origin is 20, so the unrotated left edge lands back
        // on 100.
        Rl.Raylib.DrawRectanglePro(
            new Rl.Rectangle(pivot.X, pivot.Y, r.Width, r.Height),
            new Vector2(pivot.X - r.X, pivot.Y - r.Y),
            placement.Rotation,
            ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, float fillAmount, Color color)
    {
        if (fillAmount >= 0.999f)
        {
            Rl.Raylib.DrawCircleV(center, radius, ToRaylib(color));
        }
        else if (fillAmount > 0f)
        {
            // Angles run clockwise on the y-down screen; twelve o'clock is -90 degrees.
            Rl.Raylib.DrawCircleSector(center, radius, -90f, -90f + (360f * fillAmount), CircleSegments, ToRaylib(color));
        }
    }

    public void DrawTexture(Texture texture, in PaintPlacement placement, Color tint, float fillAmount)
    {
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        Rl.Texture2D gpu = _gpu.GetTexture(texture, _gpu.White);
        UiRect r = placement.Rect;
        Vector2 pivot = placement.Pivot;

        // Engine textures keep row 0 at the bottom, so the picture is read upside down onto the y-down screen.
        Rl.Raylib.DrawTexturePro(
            gpu,
            new Rl.Rectangle(0f, 0f, gpu.Width * fill, -gpu.Height),
            new Rl.Rectangle(pivot.X, pivot.Y, r.Width * fill, r.Height),
            new Vector2(pivot.X - r.X, pivot.Y - r.Y),
            placement.Rotation,
            ToRaylib(tint));
    }

    public void DrawText(string text, in PaintPlacement placement, float fontSize, Color color, TextAlignment alignment, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
        }

        FontAtlas font = bold ? _bold : _regular;
        UiRect r = placement.Rect;

        // A caption longer than its box (a long word in another language, a narrow window) is drawn
        // smaller rather than over its neighbours, down to the smallest size that reads.
        fontSize = UI.Text.DrawnSize(fontSize, WidestLine(font, text, fontSize), r.Width);

        // Taken after the shrink, so the line spacing and the block's height follow the size
        // really drawn. Two lines of 20 in a box 60 high at Y 100 make a block of 40, which starts
        // at 110 when centred.
        float lineHeight = FontAtlas.LineHeight(fontSize);
        int lines = CountLines(text);
        float blockHeight = lines * lineHeight;
        float y = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => r.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => r.Y + r.Height - blockHeight,
            _ => r.Y + ((r.Height - blockHeight) * 0.5f),
        };
        bool rotated = MathF.Abs(placement.Rotation) > 0.01f;
        if (rotated)
        {
            // Glyphs are drawn one by one without a rotation of their own, so the whole block is
            // turned through the matrix. The last call acts first on the points: pivot to zero,
            // rotate, then back.
            Rl.Rlgl.PushMatrix();
            Rl.Rlgl.Translatef(placement.Pivot.X, placement.Pivot.Y, 0f);
            Rl.Rlgl.Rotatef(placement.Rotation, 0f, 0f, 1f);
            Rl.Rlgl.Translatef(-placement.Pivot.X, -placement.Pivot.Y, 0f);
        }

        Rl.Color tint = ToRaylib(color);
        int start = 0;
        // The test is <= so that text ending in a newline still yields its empty last line, in
        // step with CountLines.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            ReadOnlySpan<char> line = text.AsSpan(start, end - start);
            float width = LineWidth(font, line, fontSize);
            float x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - width,
                _ => r.X + ((r.Width - width) * 0.5f),
            };
            DrawLine(font, line, new Vector2(x, y + ((lineHeight - fontSize) * 0.5f)), fontSize, tint);
            y += lineHeight;
            start = end + 1;
        }

        if (rotated)
        {
            Rl.Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// Uses the regular font at the size asked for, without the shrink-to-fit of DrawText.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        return new Vector2(WidestLine(_regular, text, fontSize), CountLines(text) * FontAtlas.LineHeight(fontSize));
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static int CountLines(string text)
    {
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    private static float WidestLine(FontAtlas font, string text, float fontSize)
    {
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            widest = MathF.Max(widest, LineWidth(font, text.AsSpan(start, end - start), fontSize));
            start = end + 1;
        }

        return widest;
    }

    private static float LineWidth(FontAtlas font, ReadOnlySpan<char> line, float fontSize)
    {
        float width = 0f;
        // Going by rune makes a surrogate pair one glyph. DrawLine must advance in the same way,
        // or right-aligned and centred lines would drift.
        foreach (Rune rune in line.EnumerateRunes())
        {
            width += font.Advance(font.GlyphIndex(rune.Value), fontSize);
        }

        return width;
    }

    private static void DrawLine(FontAtlas font, ReadOnlySpan<char> line, Vector2 origin, float fontSize, Rl.Color tint)
    {
        float x = origin.X;
        foreach (Rune rune in line.EnumerateRunes())
        {
            int index = font.GlyphIndex(rune.Value);
            // A space draws nothing but still moves the pen on.
            if (rune.Value != ' ')
            {
                font.DrawGlyph(index, new Vector2(x, origin.Y), fontSize, tint);
            }

            x += font.Advance(index, fontSize);
        }
    }

    /// <summary>
    /// Rounds the corner down and the size up to whole pixels: X 10.6 with width 20.2 becomes 10
    /// and 21.
    /// </summary>
    private static void Scissor(UiRect r) =>
        Rl.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float left = MathF.Max(a.X, b.X), top = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Areas that don't meet give zero size, not a negative one: spans 0 to 10 and 20 to 30
        // leave left 20, right 10, width 0, so nothing shows.
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    private static Rl.Color ToRaylib(Color c) => SurfaceProgram.ToRaylib(c);
}
