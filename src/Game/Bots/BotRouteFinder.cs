using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Bots;

/// <summary>
/// Puts a freshly cloned bot on the nearest bot route running its way: the route's node closest to the
/// car among those whose lane leads the way the car faces, heading for the node after it. Sits on the
/// car root before its <see cref="CarTraffic_AI"/>, so the route is set before that one starts.
/// </summary>
public sealed class BotRouteFinder : Component
{
    /// <summary>Tag of the route roots (objects with a <see cref="carPath"/>) that bots drive.</summary>
    public const string RouteTag = "botRoute";

    /// <summary>Lanes turned further than this from the car's heading are the other way's.</summary>
    public float maxHeadingAngle = 60f;

    protected override void OnCreate()
    {
        if (Get<CarTraffic_AI>() is not { } car)
        {
            return;
        }

        var roots = new List<SceneObject>();
        Engine.FindAllWithTag(RouteTag, roots);
        Vector3 position = Transform.Position;
        Vector3 forward = Flat(Transform.Forward);
        float minDot = MathF.Cos(maxHeadingAngle * (MathF.PI / 180f));
        float best = float.PositiveInfinity;
        foreach (SceneObject root in roots)
        {
            if (root.Get<carPath>() is not { } path)
            {
                continue;
            }

            Transform[] nodes = path.checkPoint;
            for (int i = 0; i < nodes.Length; i++)
            {
                Vector3 at = nodes[i].Position;
                Vector3 lane = Flat(nodes[(i + 1) % nodes.Length].Position - at);
                float distance = new Vector2(at.X - position.X, at.Z - position.Z).Length();
                if (distance < best && Vector3.Dot(lane, forward) >= minDot)
                {
                    best = distance;
                    car.wayRoot = path;
                    car.curTarget = (i + 1) % nodes.Length;
                }
            }
        }

        if (car.wayRoot is null)
        {
            Engine.Log.Warning("no bot route runs the way this bot faces; it stands still", this);
        }
    }

    /// <summary>The direction on level ground (zero stays zero).</summary>
    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length > 0f ? flat / length : flat;
    }
}
