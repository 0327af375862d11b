using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Puts an arrow over the target on the screen, or at the edge of the screen (inset by a tenth)
/// on the line from the centre towards the target while it is out of view. A target below the
/// centre line takes the lower edge, where it is, rather than the point mirrored through the centre;
/// a target behind the camera is mirrored back first.
/// </summary>
public sealed class PlayerArrowIndicator : Component
{
    private const float HalfPi = 1.5707964f;
    /// <summary>The edge rectangle's half-sizes as a share of the screen's.</summary>
    public const float Inset = 0.9f;

    public Transform? plArrrow;
    public Transform? target;
    public Camera? cam;

    /// <summary>Where the arrow goes for a target projected at <paramref name="screen"/> on a screen of that size.</summary>
    public static Vector3 Place(Vector3 screen, float w, float h)
    {
        float x = screen.X;
        float y = screen.Y;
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

        return new Vector3(cx + u, cy + v, 0f);
    }

    /// <summary>Moves the arrow to the target's place on the screen now.</summary>
    public void Follow()
    {
        if (!Liveness.Alive(plArrrow) || !Liveness.Alive(target) || !Liveness.Alive(cam))
        {
            return;
        }

        Vector3 screen = cam!.WorldToScreenPoint(target!.DrawnPosition);
        plArrrow!.LocalPosition = Place(screen, Engine.Rendering.ScreenWidth, Engine.Rendering.ScreenHeight);
    }

    protected override void OnFrame() => Follow();
}
