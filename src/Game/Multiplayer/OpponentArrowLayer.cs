using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The driving screen's layer of opponent arrows, laid out in window pixels: it clones an arrow for a
/// car and points the arrow's <see cref="PlayerArrowIndicator"/> at it through the player's camera.
/// The car that asked owns the arrow and takes it away. Arrows on the edge keep clear of each other:
/// each one placed in a frame steps along its edge past those placed before it.
/// </summary>
public sealed class OpponentArrowLayer : Component
{
    /// <summary>The arrow to clone; it carries a <see cref="PlayerArrowIndicator"/>.</summary>
    public Template? arrow;

    /// <summary>The player's view, whose screen the arrows mark.</summary>
    public Camera? cam;

    private readonly List<(Vector2 At, Vector2 Size, bool Sideways)> _placed = new();
    private int _placedFrame = -1;

    /// <summary>
    /// Moves an edge arrow at <paramref name="at"/> (window pixels) whose arrow and name take
    /// <paramref name="size"/> along its edge (up and down on a side, across on the top or bottom)
    /// until it is clear of those placed before it this frame, staying in <paramref name="area"/>.
    /// </summary>
    public Vector2 Settle(Vector2 at, Vector2 size, bool sideways, UiRect area)
    {
        if (_placedFrame != Engine.Clock.FrameCount)
        {
            _placedFrame = Engine.Clock.FrameCount;
            _placed.Clear();
        }

        // The free place nearest to where it would be: there, or just past either end of one placed before.
        float along = sideways ? at.Y : at.X;
        float low = sideways ? area.Y : area.X;
        float high = sideways ? area.Y + area.Height : area.X + area.Width;
        Vector2 chosen = at;
        float best = float.MaxValue;
        for (int i = -1; i < _placed.Count; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float candidate = along;
                if (i >= 0)
                {
                    (Vector2 other, Vector2 otherSize, _) = _placed[i];
                    float gap = sideways ? (size.Y + otherSize.Y) * 0.5f : (size.X + otherSize.X) * 0.5f;
                    candidate = (sideways ? other.Y : other.X) + (side * gap);
                }

                Vector2 place = sideways ? new Vector2(at.X, candidate) : new Vector2(candidate, at.Y);
                float distance = MathF.Abs(candidate - along);
                if (distance < best && candidate >= low && candidate <= high && !Crowded(place, size, sideways))
                {
                    best = distance;
                    chosen = place;
                }
            }
        }

        _placed.Add((chosen, size, sideways));
        return chosen;
    }

    /// <summary>Whether an arrow placed before this frame overlaps one at <paramref name="at"/> on the same edge.</summary>
    private bool Crowded(Vector2 at, Vector2 size, bool sideways)
    {
        foreach ((Vector2 other, Vector2 otherSize, bool otherSideways) in _placed)
        {
            Vector2 apart = Vector2.Abs(at - other);
            Vector2 gap = (size + otherSize) * 0.5f;
            if (otherSideways == sideways && apart.X < gap.X - 0.01f && apart.Y < gap.Y - 0.01f)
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
