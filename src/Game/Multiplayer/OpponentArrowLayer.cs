using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The driving screen's layer of opponent arrows, laid out in window pixels: it clones an arrow for a
/// car and points the arrow's <see cref="PlayerArrowIndicator"/> at it through the player's camera.
/// The car that asked owns the arrow and takes it away.
/// </summary>
public sealed class OpponentArrowLayer : Component
{
    /// <summary>The arrow to clone; it carries a <see cref="PlayerArrowIndicator"/>.</summary>
    public Template? arrow;

    /// <summary>The player's view, whose screen the arrows mark.</summary>
    public Camera? cam;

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
