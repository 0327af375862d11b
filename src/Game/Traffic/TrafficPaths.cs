/*
 * Turns the tile corners of each map route into world points, has LaneLoop make lane nodes from
 * them, and stores those as child objects in order, because carPath takes its node list from the
 * root's children.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Map;

namespace CityDrive.Game.Traffic;

/// <summary>One <see cref="carPath"/> per traffic route of the map, its nodes laid along the right-hand lane.</summary>
public static class TrafficPaths
{
    public static List<carPath> Build(GameEngine engine, Transform root, CityMap map)
    {
        var paths = new List<carPath>(map.Routes.Count);
        var corners = new List<Vector3>();
        var nodes = new List<Vector3>();
        foreach (TrafficRoute route in map.Routes)
        {
            corners.Clear();
            foreach ((int column, int row) in route.Corners)
            {
                corners.Add(map.TileCenter(column, row));
            }

            nodes.Clear();
            LaneLoop.Build(corners, TrafficContentSettings.Lanes, nodes);
            SceneObject way = engine.CreateObject("route " + route.Name, root);
            foreach (Vector3 node in nodes)
            {
                engine.CreateObject("node", way.Transform).Transform.Position = node;
            }

            carPath path = way.Add<carPath>();
            path.way = way.Transform;
            // Runs after the nodes are created and the root is set, since it copies the children
            // as they are now and falls back to a tag search without a root.
            path.UpdatePath();
            paths.Add(path);
        }

        return paths;
    }
}
