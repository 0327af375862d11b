using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// Keeps a marker that rides the border of its frame off the widgets shown under the roots it was given:
/// one placed on a widget slides along its edge to the nearer side of it, and is hidden for the frame
/// when no side is free.
/// </summary>
public sealed class MarkerKeepOff : Component
{
    private static readonly Vector2 Left = new(-1f, 0f);
    private static readonly Vector2 Down = new(0f, -1f);

    public RectTransform? marker;

    private readonly ShownWidgets _widgets = new(texts: true);
    private readonly List<UiRect> _rects = new();
    private readonly List<Graphic> _markerParts = new();

    /// <summary>Keeps the marker off every image, and every text with words, shown under <paramref name="root"/>.</summary>
    public void KeepOff(Transform root) => _widgets.Add(root);

    protected override void OnAfterFrame()
    {
        if (marker is null || !marker.SceneObject.ActiveInHierarchy || Get<RectTransform>() is not { } frame)
        {
            return;
        }

        if (_markerParts.Count == 0)
        {
            marker.SceneObject.GetAllInChildren(_markerParts, includeInactive: true);
        }

        _widgets.Collect(_rects);
        UiRect at = marker.GetScreenRect();
        UiRect area = frame.GetScreenRect();
        Vector2? shift = FreeShift(at, area);
        float scale = frame.GetPlacement().Scale.X;
        if (shift is { } move && scale > 0f)
        {
            marker.Transform.LocalPosition += new Vector3(move / scale, 0f);
        }

        foreach (Graphic part in _markerParts)
        {
            part.Enabled = shift is not null;
        }
    }

    // Along the edge the marker rides: sideways on the top or bottom, up or down on the left or right.
    private Vector2? FreeShift(UiRect at, UiRect area)
    {
        bool sideways = MathF.Abs(at.Center.Y - area.Center.Y) / MathF.Max(area.Height, 1f) >= MathF.Abs(at.Center.X - area.Center.X) / MathF.Max(area.Width, 1f);
        Vector2? back = Slide(at, area, sideways ? Left : Down);
        Vector2? on = Slide(at, area, sideways ? -Left : -Down);
        if (back is null || on is null)
        {
            return back ?? on;
        }

        return back.Value.LengthSquared() <= on.Value.LengthSquared() ? back : on;
    }

    // Steps past each widget in the way, one way along the edge, while the marker's centre stays in its frame.
    private Vector2? Slide(UiRect at, UiRect area, Vector2 way)
    {
        var moved = Vector2.Zero;
        for (int step = 0; step <= _rects.Count; step++)
        {
            var here = new UiRect(at.X + moved.X, at.Y + moved.Y, at.Width, at.Height);
            if (!area.Contains(here.Center))
            {
                return null;
            }

            if (!Covers(here, out UiRect widget))
            {
                return moved;
            }

            float past = way.X > 0f ? widget.Max.X - here.X : way.X < 0f ? here.Max.X - widget.X : way.Y > 0f ? widget.Max.Y - here.Y : here.Max.Y - widget.Y;
            moved += way * (past + 1f);
        }

        return null;
    }

    private bool Covers(UiRect at, out UiRect widget)
    {
        foreach (UiRect rect in _rects)
        {
            if (at.X < rect.Max.X && rect.X < at.Max.X && at.Y < rect.Max.Y && rect.Y < at.Max.Y)
            {
                widget = rect;
                return true;
            }
        }

        widget = default;
        return false;
    }
}
