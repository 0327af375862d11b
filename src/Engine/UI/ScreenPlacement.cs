using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.UI;

/// <summary>
/// Where a rect transform lands on the screen, in window pixels from the bottom-left corner (y up, like
/// the mouse and touches): the screen point of its pivot, its size, its rotation about the pivot
/// (degrees, counter-clockwise) and the pixels per reference unit its children inherit.
/// </summary>
public readonly struct ScreenPlacement
{
    public ScreenPlacement(Vector2 pivotPoint, Vector2 size, Vector2 pivot, float rotation, Vector2 scale)
    {
        PivotPoint = pivotPoint;
        Size = size;
        Pivot = pivot;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>The pivot's screen point, about which the rectangle turns.</summary>
    public Vector2 PivotPoint { get; }

    /// <summary>Size in screen pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The pivot as a fraction of the size, from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Accumulated rotation about z in degrees, counter-clockwise on screen.</summary>
    public float Rotation { get; }

    /// <summary>Screen pixels per reference pixel on each axis, canvas scale and local scales included.</summary>
    public Vector2 Scale { get; }

    /// <summary>The rectangle before its rotation.</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 min = PivotPoint - (Pivot * Size);
            return new UiRect(min.X, min.Y, Size.X, Size.Y);
        }
    }

    /// <summary>A screen point in the rectangle's own unrotated frame: screen pixels from its bottom-left corner.</summary>
    public Vector2 ToLocal(Vector2 screenPoint) => Rotate(screenPoint - PivotPoint, -Rotation) + (Pivot * Size);

    public bool Contains(Vector2 screenPoint)
    {
        Vector2 local = ToLocal(screenPoint);
        return local.X >= 0f && local.X < Size.X && local.Y >= 0f && local.Y < Size.Y;
    }

    /// <summary>The placement of a child laid out inside this one.</summary>
    public ScreenPlacement Child(RectTransform child)
    {
        Vector2 parentSize = new(Scale.X != 0f ? Size.X / Scale.X : 0f, Scale.Y != 0f ? Size.Y / Scale.Y : 0f);
        Vector2 anchorMin = child.AnchorMin * parentSize;
        Vector2 anchorSpan = (child.AnchorMax * parentSize) - anchorMin;
        Vector2 localSize = Vector2.Max(anchorSpan + child.SizeDelta, Vector2.Zero);
        Vector2 pivotInParent = anchorMin + (anchorSpan * child.Pivot) + child.AnchoredPosition;
        Vector2 offset = (pivotInParent - (Pivot * parentSize)) * Scale;

        Vector3 localScale = child.Transform.LocalScale;
        Vector2 scale = Scale * new Vector2(localScale.X, localScale.Y);
        return new ScreenPlacement(
            PivotPoint + Rotate(offset, Rotation),
            Vector2.Abs(localSize * scale),
            child.Pivot,
            Rotation + child.LocalRotation,
            scale);
    }

    /// <summary>Active UI children with a rect transform are placed inside this one; a nested canvas is drawn and searched as its own root.</summary>
    internal bool TryPlaceChild(SceneObject child, out ScreenPlacement placement)
    {
        if (child.ActiveSelf && child.Get<Canvas>() is null && child.Get<RectTransform>() is { } rect)
        {
            placement = Child(rect);
            return true;
        }

        placement = default;
        return false;
    }

    /// <summary>The same placement in painter space: pixels from the window's top-left, y down, turning clockwise.</summary>
    public PaintPlacement ToPaint(float screenHeight)
    {
        UiRect rect = Rect;
        return new PaintPlacement(
            new UiRect(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height),
            new Vector2(PivotPoint.X, screenHeight - PivotPoint.Y),
            -Rotation,
            MathF.Abs(Scale.Y));
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        float radians = degrees * (MathF.PI / 180f);
        (float sin, float cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
