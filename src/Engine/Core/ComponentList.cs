namespace CityDrive.Engine.Core;

/// <summary>
/// Components that take one kind of callback. Removal only marks the list; destroyed entries are
/// dropped in one pass at the end of the frame so that iteration never shifts under a callback.
/// </summary>
internal sealed class ComponentList
{
    private Component[] _items = new Component[64];

    public int Count { get; private set; }

    public bool NeedsCompaction { get; set; }

    public Component this[int index] => _items[index];

    public void Add(Component component)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = component;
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
