using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle, in reference pixels of a 1280x720 canvas.
/// The anchors mark fractions of the parent's rectangle; <see cref="SizeDelta"/> adds to the distance
/// between them, and <see cref="AnchoredPosition"/> moves the pivot from the point between the anchors
/// that the pivot names. The position is kept in the object's local position (x, y), the turn in its
/// local z angle and the scale in its local scale, so transform tweens move, turn and scale widgets.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The turn about the pivot in degrees (counter-clockwise), read from the local z angle in 0..360.</summary>
    public float LocalRotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = new Vector3(0f, 0f, value);
    }

    /// <summary>Fixed size at one anchor point; the pivot defaults to the anchor, so positions count from that edge.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Covers the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void FillParent(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Where this rectangle is on the screen now, parents' layout, turns and scales included.</summary>
    public ScreenPlacement GetPlacement()
    {
        if (SceneObject.Get<Canvas>() is { } canvas)
        {
            return canvas.GetRootPlacement();
        }

        RectTransform? parent = Transform.Parent?.SceneObject.Get<RectTransform>();
        return parent is null ? Engine.Ui.GetScreenPlacement(null) : parent.GetPlacement().Child(this);
    }

    /// <summary>The unrotated rectangle in window pixels from the bottom-left corner.</summary>
    public UiRect GetScreenRect() => GetPlacement().Rect;

    /// <summary>Whether a window point (pixels from the bottom-left) is inside the turned rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => GetPlacement().Contains(screenPoint);
}
