using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A closed loop of nodes for traffic cars: the children of <see cref="way"/>, in child order. The list
/// is assembled at authoring time; in the game the component only holds it.
/// </summary>
public sealed class carPath : Component
{
    public Transform? way;

    public Transform[] checkPoint = [];

    public Color lineColor = new(1f, 0f, 0f, 1f);

    /// <summary>Authoring command "Update Path": rebuilds the node list from the root's children and renames them 0, 1, 2...</summary>
    public void UpdatePath()
    {
        if (way is null)
        {
            way = Engine.FindWithTag(TrafficTags.Way)?.Transform;
        }

        if (way is null)
        {
            return;
        }

        int count = way.ChildCount;
        var nodes = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            Transform node = way.GetChild(i);
            nodes[i] = node;
            node.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
        }

        checkPoint = nodes;
    }

    /// <summary>The authoring overlay: refreshes a list that no longer matches the root, then draws it.</summary>
    public void DrawOverlay(List<PathSegment> lines)
    {
        if (way is not null && way.ChildCount != checkPoint.Length)
        {
            UpdatePath();
        }

        DrawCurved(lines);
    }

    /// <summary>Lines from each node back to the one before it; the closing stretch to node 0 is not drawn.</summary>
    public void DrawCurved(List<PathSegment> lines)
    {
        if (checkPoint.Length < 2)
        {
            return;
        }

        for (int i = 0; i < checkPoint.Length; i++)
        {
            if (!Liveness.Alive(checkPoint[i]))
            {
                UpdatePath();
            }
        }

        for (int i = 1; i < checkPoint.Length; i++)
        {
            lines.Add(new PathSegment(checkPoint[i].Position, checkPoint[i - 1].Position, lineColor));
        }
    }

    // Nothing to do per frame: cars read the node list when they are enabled.
    protected override void OnEnable() => Enabled = false;
}
