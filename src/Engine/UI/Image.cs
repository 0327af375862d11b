using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>A filled rectangle or disc in <see cref="Graphic.Color"/>, or a texture (a render texture too) tinted by it.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture? Texture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>
    /// The shown share, 0..1: from the left for rectangles and textures, clockwise from twelve o'clock
    /// for discs (gauges).
    /// </summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public override bool RaycastTarget { get; set; } = true;

    protected internal override void Draw(IUiPainter painter, in PaintPlacement placement, Color tint)
    {
        Color color = Color * tint;
        if (color.A <= 0f || _fillAmount <= 0f)
        {
            return;
        }

        if (Texture is not null)
        {
            painter.DrawTexture(Texture, placement, color, _fillAmount);
        }
        else if (Shape == ImageShape.Circle)
        {
            UiRect r = placement.Rect;
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            painter.FillCircle(RotatedCenter(placement), radius, _fillAmount, color);
        }
        else if (_fillAmount >= 1f)
        {
            painter.FillRect(placement, color);
        }
        else
        {
            UiRect r = placement.Rect;
            var part = placement with { Rect = r with { Width = r.Width * _fillAmount } };
            painter.FillRect(part, color);
        }
    }

    /// <summary>The rectangle's centre after its turn about the pivot.</summary>
    private static System.Numerics.Vector2 RotatedCenter(in PaintPlacement placement)
    {
        // Painter space turns clockwise with y down, which is the same formula as counter-clockwise with y up.
        return placement.Pivot + ScreenPlacement.Rotate(placement.Rect.Center - placement.Pivot, placement.Rotation);
    }
}
