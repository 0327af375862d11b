using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.World;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The driving screen's layer of opponent arrows, laid out in window pixels: it clones an arrow for a
/// car and points the arrow's <see cref="PlayerArrowIndicator"/> at it through the player's camera.
/// The car that asked owns the arrow and takes it away. Arrows on the edge keep clear of each other:
/// each one placed in a frame steps along its edge past those placed before it; one that finds no room
/// left joins the nearest, whose plate then counts it. Arrows keep off the HUD's widgets too: an edge
/// arrow steps past them, and one that still falls on a widget is hidden.
/// </summary>
public sealed class OpponentArrowLayer : Component
{
    /// <summary>The arrow to clone; it carries a <see cref="PlayerArrowIndicator"/>.</summary>
    public Template? arrow;

    /// <summary>The player's view, whose screen the arrows mark.</summary>
    public Camera? cam;

    private readonly List<PlacedArrow> _placed = new();
    private readonly ShownWidgets _widgets = new(texts: false);
    private readonly List<UiRect> _widgetRects = new();
    private int _placedFrame = -1;

    /// <summary>Keeps the arrows off every image shown under <paramref name="root"/>, as it is laid out each frame.</summary>
    public void KeepOff(Transform root) => _widgets.Add(root);

    /// <summary>
    /// Whether an arrow at <paramref name="at"/> (window pixels) with that head and plate (the plate
    /// zero-sized while hidden) covers a widget; the plate goes where <see cref="OpponentArrow.PlateSide"/> puts it.
    /// </summary>
    public bool OverWidget(Vector2 at, PinShape shape, UiRect area)
    {
        StartFrame();
        Vector2 plate = PlateAt(at, shape, area);
        foreach (UiRect widget in _widgetRects)
        {
            if (Overlaps(widget.Center, widget.Size, at + shape.HeadShift, shape.Head) || (shape.Plate != Vector2.Zero && Overlaps(widget.Center, widget.Size, plate, shape.Plate)))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 PlateAt(Vector2 at, PinShape shape, UiRect area) => at + (OpponentArrow.PlateSide(at, area) * shape.PlateOffset);

    private static bool Overlaps(Vector2 centre, Vector2 size, Vector2 otherCentre, Vector2 otherSize) =>
        MathF.Abs(otherCentre.X - centre.X) < (otherSize.X + size.X) * 0.5f
        && MathF.Abs(otherCentre.Y - centre.Y) < (otherSize.Y + size.Y) * 0.5f;

    private void StartFrame()
    {
        if (_placedFrame == Engine.Clock.FrameCount)
        {
            return;
        }

        _placedFrame = Engine.Clock.FrameCount;
        _placed.Clear();
        _widgets.Collect(_widgetRects);
    }

    /// <summary>
    /// Moves an edge arrow at <paramref name="at"/> (window pixels) whose arrow and name take
    /// <paramref name="size"/> along its edge (up and down on a side, across on the top or bottom)
    /// until it is clear of those placed before it this frame and of the widgets, staying in <paramref name="area"/>.
    /// Where no such place is left, <paramref name="host"/> is the placed arrow nearest to it, which it
    /// joins (null when none is placed: the widgets alone leave no room).
    /// </summary>
    public Vector2 Settle(Vector2 at, Vector2 size, bool sideways, UiRect area, PinShape shape, OpponentArrow owner, out OpponentArrow? host)
    {
        StartFrame();

        // The free place nearest to where it would be: there, or just past either end of one placed
        // before or of a widget.
        float along = sideways ? at.Y : at.X;
        float low = sideways ? area.Y : area.X;
        float high = sideways ? area.Y + area.Height : area.X + area.Width;
        float half = (sideways ? size.Y : size.X) * 0.5f;
        Vector2 chosen = at;
        float best = float.MaxValue;
        int count = 1 + _placed.Count + _widgetRects.Count;
        for (int i = 0; i < count; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float candidate = along;
                if (i > 0 && i <= _placed.Count)
                {
                    (Vector2 other, Vector2 otherSize, _, _, _) = _placed[i - 1];
                    candidate = (sideways ? other.Y : other.X) + (side * (half + ((sideways ? otherSize.Y : otherSize.X) * 0.5f)));
                }
                else if (i > _placed.Count)
                {
                    UiRect widget = _widgetRects[i - 1 - _placed.Count];
                    candidate = side < 0 ? (sideways ? widget.Y : widget.X) - half : (sideways ? widget.Max.Y : widget.Max.X) + half;
                }

                Vector2 place = sideways ? new Vector2(at.X, candidate) : new Vector2(candidate, at.Y);
                float distance = MathF.Abs(candidate - along);
                if (distance < best && candidate >= low && candidate <= high && !Crowded(place, size, sideways, shape, area) && !OverWidget(place, shape, area))
                {
                    best = distance;
                    chosen = place;
                }
            }
        }

        host = null;
        if (best < float.MaxValue)
        {
            _placed.Add(new PlacedArrow(chosen, size, sideways, shape, owner));
            return chosen;
        }

        float nearest = float.MaxValue;
        foreach (PlacedArrow placed in _placed)
        {
            float distance = Vector2.DistanceSquared(placed.At, at);
            if (distance < nearest)
            {
                nearest = distance;
                host = placed.Owner;
            }
        }

        return at;
    }

    /// <summary>
    /// Whether an arrow placed before this frame overlaps one at <paramref name="at"/>: by the room each
    /// takes along an edge they share, head and plate as drawn where they stand on two edges (near a corner).
    /// </summary>
    private bool Crowded(Vector2 at, Vector2 size, bool sideways, PinShape shape, UiRect area)
    {
        Vector2 plate = PlateAt(at, shape, area);
        foreach (PlacedArrow other in _placed)
        {
            if (other.Sideways == sideways)
            {
                Vector2 apart = Vector2.Abs(at - other.At);
                Vector2 gap = (size + other.Size) * 0.5f;
                if (apart.X < gap.X - 0.01f && apart.Y < gap.Y - 0.01f)
                {
                    return true;
                }

                continue;
            }

            Vector2 otherPlate = PlateAt(other.At, other.Shape, area);
            if (Overlaps(at, shape.Head, other.At, other.Shape.Head) || Overlaps(at, shape.Head, otherPlate, other.Shape.Plate)
                || Overlaps(plate, shape.Plate, other.At, other.Shape.Head) || Overlaps(plate, shape.Plate, otherPlate, other.Shape.Plate))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A new arrow over <paramref name="car"/>, placed at once; null when the layer has no usable arrow.</summary>
    public SceneObject? Mark(Transform car, WorldText? name)
    {
        if (arrow is null)
        {
            Engine.Log.Error("opponent arrow layer without an arrow template; no arrow", this);
            return null;
        }

        SceneObject marker = Engine.Clone(arrow, Vector3.Zero, Quaternion.Identity, Transform);
        if (marker.Get<PlayerArrowIndicator>() is not { } indicator)
        {
            Engine.Log.Error($"the arrow template {arrow.Name} has no {nameof(PlayerArrowIndicator)}; no arrow", this);
            Engine.Destroy(marker);
            return null;
        }

        indicator.plArrrow = marker.Transform;
        indicator.target = car;
        indicator.cam = cam;

        // Its components first run next frame; placed now, it never shows a frame in the corner.
        indicator.Follow();
        if (marker.Get<OpponentArrow>() is { } look)
        {
            look.name = name;
            look.Turn();
        }

        return marker;
    }
}

/// <summary>An arrow's parts in window pixels: the head's size and where it sits from the arrow, the plate's size and reach.</summary>
public readonly record struct PinShape(Vector2 Head, Vector2 HeadShift, Vector2 Plate, Vector2 PlateOffset);

/// <summary>An edge arrow placed this frame: where, the room it takes along its edge, which edge, its parts, and whose it is.</summary>
internal readonly record struct PlacedArrow(Vector2 At, Vector2 Size, bool Sideways, PinShape Shape, OpponentArrow Owner);
