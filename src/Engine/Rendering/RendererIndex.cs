using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Every enabled renderer, split by how it moves. Static ones sit in a grid of cells, each with the
/// box round its members, so a view skips whole cells; they are ranked once by material and mesh, so
/// the ones in view come out in draw order without a sort. Moving ones are tested one by one at their
/// drawn pose and kept in draw order by an insertion sort, which costs little when nothing changed.
/// </summary>
internal sealed class RendererIndex
{
    private const float CellSize = 64f;

    private readonly List<MeshRenderer> _moving = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<MeshRenderer> _movingInView = new();
    private readonly List<MeshRenderer> _staticInView = new();
    private MeshRenderer[] _ranked = Array.Empty<MeshRenderer>();
    private ulong[] _rankKeys = Array.Empty<ulong>();
    private int[] _seen = Array.Empty<int>();
    private int[] _cellMembers = Array.Empty<int>();
    private Cell[] _cells = Array.Empty<Cell>();
    private ulong[] _movingKeys = new ulong[16];
    private bool _staticChanged;
    private int _pass;

    public int Count => _moving.Count + _static.Count;

    /// <summary>Changes whenever a static renderer comes or goes.</summary>
    public int StaticVersion { get; private set; }

    public void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        List<MeshRenderer> list = renderer.IsStatic ? _static : _moving;
        renderer.RegisteredStatic = renderer.IsStatic;
        renderer.RegistryIndex = list.Count;
        list.Add(renderer);
        MarkStaticChanged(renderer.IsStatic);
    }

    public void Remove(MeshRenderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        // Swapping with the last keeps removal cheap with thousands of renderers.
        List<MeshRenderer> list = renderer.RegisteredStatic ? _static : _moving;
        MeshRenderer last = list[^1];
        list[index] = last;
        last.RegistryIndex = index;
        list.RemoveAt(list.Count - 1);
        renderer.RegistryIndex = -1;
        MarkStaticChanged(renderer.RegisteredStatic);
    }

    /// <summary>The renderers in a view volume on the masked layers, in draw order.</summary>
    public void Collect(in Frustum frustum, int layerMask, bool shadowCastersOnly, List<MeshRenderer> results)
    {
        results.Clear();
        if (_staticChanged)
        {
            RebuildStatic();
        }

        CollectStatic(frustum, layerMask, shadowCastersOnly);
        CollectMoving(frustum, layerMask, shadowCastersOnly);
        Merge(results);
    }

    /// <summary>Every static renderer on the masked layers, in draw order.</summary>
    public void CollectStatic(int layerMask, List<MeshRenderer> results)
    {
        results.Clear();
        if (_staticChanged)
        {
            RebuildStatic();
        }

        for (int rank = 0; rank < _ranked.Length; rank++)
        {
            if (Wanted(_ranked[rank], layerMask, shadowCastersOnly: false))
            {
                results.Add(_ranked[rank]);
            }
        }
    }

    private void MarkStaticChanged(bool isStatic)
    {
        if (isStatic)
        {
            _staticChanged = true;
            StaticVersion++;
        }
    }

    private static bool Wanted(MeshRenderer renderer, int layerMask, bool shadowCastersOnly) =>
        (layerMask & (1 << renderer.SceneObject.Layer)) != 0 && renderer.Mesh is not null
        && (!shadowCastersOnly || renderer.CastShadows);

    private void CollectStatic(in Frustum frustum, int layerMask, bool shadowCastersOnly)
    {
        _staticInView.Clear();
        int pass = ++_pass;
        for (int c = 0; c < _cells.Length; c++)
        {
            ref Cell cell = ref _cells[c];
            if (!frustum.Intersects(cell.Bounds))
            {
                continue;
            }

            for (int m = cell.Start; m < cell.Start + cell.Count; m++)
            {
                int rank = _cellMembers[m];
                MeshRenderer renderer = _ranked[rank];
                if (Wanted(renderer, layerMask, shadowCastersOnly) && frustum.Intersects(renderer.DrawBounds))
                {
                    _seen[rank] = pass;
                }
            }
        }

        for (int rank = 0; rank < _ranked.Length; rank++)
        {
            if (_seen[rank] == pass)
            {
                _staticInView.Add(_ranked[rank]);
            }
        }
    }

    private void CollectMoving(in Frustum frustum, int layerMask, bool shadowCastersOnly)
    {
        SortMoving();
        _movingInView.Clear();
        for (int i = 0; i < _moving.Count; i++)
        {
            MeshRenderer renderer = _moving[i];
            if (!Wanted(renderer, layerMask, shadowCastersOnly))
            {
                continue;
            }

            renderer.CaptureDrawPose();
            if (frustum.Intersects(renderer.DrawBounds))
            {
                _movingInView.Add(renderer);
            }
        }
    }

    /// <summary>Keeps the moving renderers in key order; after the first time only changed keys move.</summary>
    private void SortMoving()
    {
        int count = _moving.Count;
        if (_movingKeys.Length < count)
        {
            _movingKeys = new ulong[count * 2];
        }

        for (int i = 0; i < count; i++)
        {
            _movingKeys[i] = DrawOrder.Key(_moving[i]);
        }

        for (int i = 1; i < count; i++)
        {
            ulong key = _movingKeys[i];
            if (key >= _movingKeys[i - 1])
            {
                continue;
            }

            MeshRenderer item = _moving[i];
            int j = i - 1;
            while (j >= 0 && _movingKeys[j] > key)
            {
                _moving[j + 1] = _moving[j];
                _movingKeys[j + 1] = _movingKeys[j];
                j--;
            }

            _moving[j + 1] = item;
            _movingKeys[j + 1] = key;
        }

        for (int i = 0; i < count; i++)
        {
            _moving[i].RegistryIndex = i;
        }
    }

    private void Merge(List<MeshRenderer> results)
    {
        int s = 0;
        int m = 0;
        while (s < _staticInView.Count || m < _movingInView.Count)
        {
            bool takeStatic = m >= _movingInView.Count
                || (s < _staticInView.Count && _rankKeys[_staticInView[s].StaticRank] <= DrawOrder.Key(_movingInView[m]));
            results.Add(takeStatic ? _staticInView[s++] : _movingInView[m++]);
        }
    }

    /// <summary>Ranks the static renderers by key and files them into cells by where they stand.</summary>
    private void RebuildStatic()
    {
        _staticChanged = false;
        int count = _static.Count;
        _ranked = new MeshRenderer[count];
        _rankKeys = new ulong[count];
        _seen = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Read here rather than on registration, when a freshly built object may not have its mesh yet.
            _static[i].CaptureDrawPose();
            _ranked[i] = _static[i];
            _rankKeys[i] = DrawOrder.Key(_static[i]);
        }

        Array.Sort(_rankKeys, _ranked);
        var cells = new Dictionary<(int X, int Z), List<int>>();
        for (int rank = 0; rank < count; rank++)
        {
            MeshRenderer renderer = _ranked[rank];
            renderer.StaticRank = rank;
            Vector3 center = renderer.DrawBounds.Center;
            var at = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            if (!cells.TryGetValue(at, out List<int>? members))
            {
                members = new List<int>();
                cells[at] = members;
            }

            members.Add(rank);
        }

        _cells = new Cell[cells.Count];
        _cellMembers = new int[count];
        int next = 0;
        int c = 0;
        foreach (List<int> members in cells.Values)
        {
            Bounds box = _ranked[members[0]].DrawBounds;
            for (int i = 0; i < members.Count; i++)
            {
                box = box.Encapsulate(_ranked[members[i]].DrawBounds);
                _cellMembers[next + i] = members[i];
            }

            _cells[c++] = new Cell(box, next, members.Count);
            next += members.Count;
        }
    }

    private readonly record struct Cell(Bounds Bounds, int Start, int Count);
}
