using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// Shortest paths along the city's road-level tiles (roads, crossings, lots), four neighbours to a
/// tile: from a point to the nearest of a set of goal tiles, and where that path first turns. The
/// buffers are made once, so a search allocates nothing.
/// </summary>
public sealed class RoadPaths
{
    private readonly CityMap _map;
    private readonly bool[] _goal;
    private readonly int[] _cameFrom;
    private readonly int[] _queue;
    private readonly int[] _path;
    private static readonly (int Column, int Row)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public RoadPaths(CityMap map)
    {
        _map = map;
        int tiles = map.Columns * map.Rows;
        _goal = new bool[tiles];
        _cameFrom = new int[tiles];
        _queue = new int[tiles];
        _path = new int[tiles];
    }

    public void ClearGoals() => Array.Clear(_goal);

    /// <summary>Marks the tile under a world point as a goal; false when it lies off the grid.</summary>
    public bool AddGoal(Vector3 world)
    {
        if (!_map.TryGetTileAt(world, out int column, out int row))
        {
            return false;
        }

        _goal[Index(column, row)] = true;
        return true;
    }

    /// <summary>
    /// Finds the goal tile nearest to <paramref name="from"/> by road and the first tile where the way
    /// there turns (the goal itself when it runs straight). False when no goal can be reached by road.
    /// </summary>
    public bool TryFind(Vector3 from, out Vector3 goal, out Vector3 nextTurn)
    {
        goal = nextTurn = default;
        if (!_map.TryGetTileAt(from, out int startColumn, out int startRow))
        {
            return false;
        }

        int start = Index(startColumn, startRow);
        Array.Fill(_cameFrom, -1);
        _cameFrom[start] = start;
        int head = 0, tail = 0;
        _queue[tail++] = start;
        while (head < tail)
        {
            int tile = _queue[head++];
            if (_goal[tile])
            {
                goal = Center(tile);
                nextTurn = Center(FirstTurn(start, tile));
                return true;
            }

            int column = tile % _map.Columns, row = tile / _map.Columns;
            foreach ((int dc, int dr) in Steps)
            {
                int c = column + dc, r = row + dr;
                if (!_map.Contains(c, r) || !_map.GetTile(c, r).IsRoadLevel)
                {
                    continue;
                }

                int next = Index(c, r);
                if (_cameFrom[next] < 0)
                {
                    _cameFrom[next] = tile;
                    _queue[tail++] = next;
                }
            }
        }

        return false;
    }

    private int FirstTurn(int start, int goal)
    {
        int length = 0;
        for (int tile = goal; tile != start; tile = _cameFrom[tile])
        {
            _path[length++] = tile;
        }

        _path[length++] = start;

        // _path runs from the goal back to the start: walk it forwards until the step changes.
        int i = length - 1;
        if (i == 0)
        {
            return start;
        }

        int step = _path[i - 1] - _path[i];
        while (i - 1 > 0 && _path[i - 2] - _path[i - 1] == step)
        {
            i--;
        }

        return _path[i - 1];
    }

    private int Index(int column, int row) => (row * _map.Columns) + column;

    private Vector3 Center(int tile) => _map.TileCenter(tile % _map.Columns, tile / _map.Columns);
}
