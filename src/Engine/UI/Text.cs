using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>A label drawn in its rectangle. Font sizes are reference pixels and scale with the canvas.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 24f;

    /// <summary>No label is drawn smaller than this many window pixels, whatever the window or its box: smaller does not read.</summary>
    public const float MinPixels = 11f;

    /// <summary>
    /// The size in window pixels a label asked at <paramref name="requested"/> is drawn at, given how wide its
    /// widest line is at that size: smaller to fit its box, but never below <see cref="MinPixels"/>.
    /// </summary>
    public static float DrawnSize(float requested, float widestAtRequested, float boxWidth)
    {
        float size = requested;
        if (widestAtRequested > boxWidth && boxWidth > 0f)
        {
            size *= boxWidth / widestAtRequested;
        }

        return MathF.Max(size, MinPixels);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>The label shows a name or a number, the same in every language, so no translation covers it.</summary>
    public bool Untranslated { get; set; }

    /// <summary>Labels let pointers through by default, so a button's caption never hides the button.</summary>
    public override bool RaycastTarget { get; set; }

    protected internal override void Draw(IUiPainter painter, in PaintPlacement placement, Color tint)
    {
        Color color = Color * tint;
        if (_value.Length == 0 || color.A <= 0f)
        {
            return;
        }

        painter.DrawText(_value, placement, FontSize * placement.Scale, color, Alignment, Bold);
    }
}
