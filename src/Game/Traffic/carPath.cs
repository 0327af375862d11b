using System.Globalization;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A closed loop of nodes for traffic cars: the children of <see cref="way"/>, in child order. The list
/// is assembled at authoring time; in the game the component only holds it.
/// </summary>
public sealed class carPath : Component
{
    public Transform? way;

    public Transform[] checkPoint = [];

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

    // Nothing to do per frame: cars read the node list when they are enabled.
    protected override void OnEnable() => Enabled = false;
}
