namespace CityDrive.Engine.Core;

/// <summary>
/// Components that take one kind of callback, by run rank and then in the order they were added.
/// Removal only marks the list and one added out of rank only marks it unordered: destroyed entries are
/// dropped at the end of the frame and the order is restored before the next pass, so that iteration
/// never shifts under a callback.
/// </summary>
internal sealed class ComponentList
{
    private Component[] _items = new Component[64];
    private bool _unordered;

    public int Count { get; private set; }

    public bool NeedsCompaction { get; set; }

    public Component this[int index] => _items[index];

    public void Add(Component component)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _unordered |= Count > 0 && component.RunRank < _items[Count - 1].RunRank;
        _items[Count++] = component;
    }

    /// <summary>Puts components added out of rank in their place; a stable insertion sort, as the list is nearly in order.</summary>
    public void Order()
    {
        if (!_unordered)
        {
            return;
        }

        for (int i = 1; i < Count; i++)
        {
            Component item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].RunRank > item.RunRank)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }

        _unordered = false;
    }

    public void Compact()
    {
        if (!NeedsCompaction)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            if (!_items[read].IsDestroyed)
            {
                _items[write++] = _items[read];
            }
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        NeedsCompaction = false;
    }
}
