/*
 * Collects proxies in an array that doubles when full and keeps its size after Clear, so
 * allocation stops once it has grown enough.
 */
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityDrive.Engine.Physics;

/// <summary>A reusable list of tree query results, filled through <see cref="Sink"/> without allocating.</summary>
internal sealed class ProxyBuffer
{
    private IDynamicTreeProxy[] _items = new IDynamicTreeProxy[64];

    public int Count { get; private set; }

    public IDynamicTreeProxy this[int index] => _items[index];

    public void Add(IDynamicTreeProxy proxy)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = proxy;
    }

    public void Clear()
    {
        // Empties the used slots so the kept array does not hold on to old proxies.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>
    /// Copies of this struct fill the same buffer, since it holds only a reference.
    /// </summary>
    public readonly struct Sink : ISink<IDynamicTreeProxy>
    {
        private readonly ProxyBuffer _buffer;

        public Sink(ProxyBuffer buffer) => _buffer = buffer;

        public void Add(in IDynamicTreeProxy item) => _buffer.Add(item);
    }
}
