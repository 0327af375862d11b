using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// Slides a marker along the inset border of its rectangle to where the ray from the centre towards the
/// target's screen point meets it; a target behind the camera is mirrored through the centre first.
/// Its rectangle is expected to cover the window.
/// </summary>
public sealed class navtest : Component
{
    private const float QuarterTurn = 1.5707964f;

    public RectTransform? marker;
    public Transform? target;
    public RectTransform? myRect;
    public Vector3 canvasRect;
    public Camera? cam;
    public float markerBorderOffset = 0.075f;

    protected override void OnFirstFrame() => myRect = Get<RectTransform>();

    protected override void OnFrame()
    {
        if (myRect is null || marker is null || !Liveness.Alive(target) || !Liveness.Alive(cam))
        {
            return;
        }

        ScreenPlacement placement = myRect.GetPlacement();
        if (placement.Scale.X == 0f || placement.Scale.Y == 0f)
        {
            return;
        }

        // The camera gives window pixels; a rectangle on a canvas that scales with the window counts
        // in its own units, so the point is brought to those before it is compared with the centre.
        // A rectangle inset from the window's corner counts from its own corner.
        Vector3 screen = cam!.WorldToScreenPoint(target!.DrawnPosition);
        UiRect rect = placement.Rect;
        screen.X = (screen.X - rect.X) / placement.Scale.X;
        screen.Y = (screen.Y - rect.Y) / placement.Scale.Y;
        marker.Transform.LocalPosition = Place(screen, placement.Size.X / placement.Scale.X, placement.Size.Y / placement.Scale.Y);
    }

    /// <summary>The marker's local position for a screen point in a rectangle of w by h.</summary>
    public Vector3 Place(Vector3 screen, float w, float h)
    {
        canvasRect = new Vector3(w * 0.5f, h * 0.5f, 0f);
        float cx = canvasRect.X;
        float cy = canvasRect.Y;
        if (screen.Z < 0f)
        {
            screen.X = w - screen.X;
            screen.Y = h - screen.Y;
        }

        float angle = MathF.Atan2(screen.Y - cy, screen.X - cx) - QuarterTurn;
        float c = MathF.Cos(angle);
        float n = MathF.Sin(angle);
        float m = c / -n;
        float inset = MathX.Lerp(0f, MathF.Min(cx, cy), markerBorderOffset);
        float y = c > 0f ? cy - inset : -(cy - inset);
        float x = y / m;
        if (x > cx - inset)
        {
            x = cx - inset;
            y = m * x;
        }
        else if (x < -(cx - inset))
        {
            x = -(cx - inset);
            y = m * x;
        }

        return new Vector3(x, y, 0f);
    }
}
