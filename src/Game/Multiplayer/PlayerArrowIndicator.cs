using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.World;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Puts an arrow over the target while it is in the HUD's safe area, or at the edge of that area
/// (inset by a tenth) on the line from its centre towards the target otherwise, so a pin never sits
/// on a control. A target below the centre line takes the lower edge, where it is, rather than the
/// point mirrored through the centre; a target behind the camera is mirrored back first. A target in
/// view with a building between it and the camera counts as hidden, and its arrow dims.
/// </summary>
public sealed class PlayerArrowIndicator : Component
{
    private const float HalfPi = 1.5707964f;
    /// <summary>The edge rectangle's half-sizes as a share of the screen's.</summary>
    public const float Inset = 0.9f;

    // A car's own body reaches this far from its centre; nearer hits are the car itself.
    private const float CarReach = 3f;
    private const int BuildingMask = 1 << Layers.Default;

    public Transform? plArrrow;
    public Transform? target;
    public Camera? cam;

    /// <summary>The area the arrow was placed in last, in window pixels.</summary>
    public UiRect Area { get; private set; }

    /// <summary>Whether the target is in view but behind a building.</summary>
    public bool Hidden { get; private set; }

    /// <summary>Where the arrow goes for a target projected at <paramref name="screen"/> on a screen of that size.</summary>
    public static Vector3 Place(Vector3 screen, float w, float h) => Place(screen, new UiRect(0f, 0f, w, h));

    /// <summary>Where the arrow goes for a target projected at <paramref name="screen"/>, kept in <paramref name="area"/>.</summary>
    public static Vector3 Place(Vector3 screen, UiRect area)
    {
        float x = screen.X - area.X;
        float y = screen.Y - area.Y;
        float w = area.Width;
        float h = area.Height;
        if (screen.Z > 0f && x > 0f && x < w && y > 0f && y < h)
        {
            return screen;
        }

        // Behind the camera the projection comes out mirrored through the centre; mirroring it back
        // points the arrow to the side the target is really on (negating the pixel sent every such
        // target to the lower-left corner).
        if (screen.Z < 0f)
        {
            x = w - x;
            y = h - y;
        }

        float cx = w * 0.5f;
        float cy = h * 0.5f;
        float bx = cx * Inset;
        float by = cy * Inset;

        // On the centre line the slope below is a hair off zero, with the sign of the wrong side.
        if (y == cy)
        {
            return new Vector3(x < cx ? cx - bx : cx + bx, cy, 0f);
        }

        float a = MathF.Atan2(y - cy, x - cx) - HalfPi;
        float c = MathF.Cos(a);
        float s = -MathF.Sin(a);
        float m = c / s;
        float v = y < cy ? -by : by;
        float u = v / m;
        if (u > bx)
        {
            u = bx;
            v = bx * m;
        }
        else if (u < -bx)
        {
            u = -bx;
            v = -bx * m;
        }

        return new Vector3(area.X + cx + u, area.Y + cy + v, 0f);
    }

    /// <summary>Moves the arrow to the target's place on the screen now.</summary>
    public void Follow()
    {
        if (!Liveness.Alive(plArrrow) || !Liveness.Alive(target) || !Liveness.Alive(cam))
        {
            return;
        }

        Vector3 screen = cam!.WorldToScreenPoint(target!.DrawnPosition);
        Area = HudSafeArea.ScreenRect(Engine);
        Vector3 placed = Place(screen, Area);
        plArrrow!.LocalPosition = placed;
        Hidden = placed.Z > 0f && Blocked(cam.Transform.Position, target.DrawnPosition);
    }

    private bool Blocked(Vector3 eye, Vector3 car)
    {
        Vector3 towards = car - eye;
        float distance = towards.Length();
        return distance > CarReach
            && Engine.Physics.Raycast(eye, towards / distance, out RaycastHit hit, distance - CarReach, BuildingMask);
    }

    protected override void OnFrame() => Follow();
}
