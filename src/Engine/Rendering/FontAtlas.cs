/*
 * Loads a font into one glyph texture and draws single glyphs from it at any size. The constructor
 * fills a table from codepoint to glyph index; callers pass a codepoint to GlyphIndex, then hand
 * the index to Advance for spacing and to DrawGlyph for drawing. Loading creates a texture, so the
 * raylib window must already be open.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// A bundled TTF rasterised once for the scripts the game ships (Latin with Latin-1 and Extended-A,
/// Greek, Cyrillic, common punctuation and the euro sign), with a direct codepoint table so drawing needs no glyph search.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BaseSize = 64;
    /// <summary>
    /// One more than the highest codepoint the table can hold; the last entry of Ranges, 0x20AC,
    /// must stay below it.
    /// </summary>
    private const int TableSize = 0x20B0;

    private static readonly (int First, int Last)[] Ranges =
    {
        (0x20, 0x7E),
        (0xA0, 0x17F),
        (0x370, 0x3FF),
        (0x400, 0x482),
        (0x48A, 0x4FF),
        (0x2010, 0x203A),
        (0x20AC, 0x20AC),
    };

    private readonly int[] _indexByCodepoint = new int[TableSize];
    private readonly int _fallback;
    /// <summary>
    /// True only when this object loaded the font itself and so must unload it.
    /// </summary>
    private readonly bool _owned;

    public FontAtlas(string path, Logger log)
    {
        // Zero is a valid glyph index, so -1 marks codepoints without a glyph.
        Array.Fill(_indexByCodepoint, -1);
        if (File.Exists(path))
        {
            int[] codepoints = Codepoints();
            Font = Rl.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _owned = Font.Texture.Id != 0 && Font.GlyphCount > 0;
        }

        // Covers both a missing file and a load that gave no texture or no glyphs.
        if (!_owned)
        {
            log.Warning($"font {path} could not be loaded; using the built-in pixel font (Latin only)");
            Font = Rl.Raylib.GetFontDefault();
        }

        Rl.Raylib.SetTextureFilter(Font.Texture, Rl.TextureFilter.Bilinear);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int cp = Font.Glyphs[i].Value;
            // The unsigned cast turns a negative value into a huge one, so one comparison checks
            // both ends of the table.
            if ((uint)cp < TableSize)
            {
                _indexByCodepoint[cp] = i;
            }
        }

        // Without a '?' glyph the entry is -1, which becomes glyph 0 so that the index stays
        // usable.
        _fallback = Math.Max(0, _indexByCodepoint['?']);
    }

    public Rl.Font Font { get; }

    public static float LineHeight(float fontSize) => fontSize * 1.2f;

    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < TableSize && _indexByCodepoint[codepoint] >= 0 ? _indexByCodepoint[codepoint] : _fallback;

    public float Advance(int index, float fontSize)
    {
        // Some glyphs carry no advance, and their width in the atlas stands in. The result scales
        // by the loaded font's own BaseSize, because the built-in font is not rasterised at the
        // constant above.
        Rl.GlyphInfo glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance * fontSize / Font.BaseSize;
    }

    /// <summary>One glyph with its top-left line origin at <paramref name="position"/> (y down).</summary>
    public void DrawGlyph(int index, Vector2 position, float fontSize, Rl.Color tint)
    {
        float scale = fontSize / Font.BaseSize;
        Rl.Rectangle rec = Font.Recs[index];
        Rl.GlyphInfo glyph = Font.Glyphs[index];
        // Source and destination both grow by the padding, which keeps smoothed edges from being
        // cut off. The offset shrinks by the same amount, so the glyph itself does not move.
        float pad = Font.GlyphPadding;
        var source = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
        var destination = new Rl.Rectangle(
            position.X + ((glyph.OffsetX - pad) * scale),
            position.Y + ((glyph.OffsetY - pad) * scale),
            source.Width * scale,
            source.Height * scale);
        Rl.Raylib.DrawTexturePro(Font.Texture, source, destination, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must not be unloaded here.
        if (_owned)
        {
            Rl.Raylib.UnloadFont(Font);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        foreach ((int first, int last) in Ranges)
        {
            for (int cp = first; cp <= last; cp++)
            {
                list.Add(cp);
            }
        }

        return list.ToArray();
    }
}
