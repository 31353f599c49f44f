/*
 * Pairs a hash map with a linked list kept in order of use, so lookup, promotion and eviction take
 * constant time. Both must hold the same entries, so each change touches the two together; nothing
 * here locks.
 */
namespace Verbora.Desktop.Text;

/// <summary>A dictionary that forgets its least recently used entry once it holds <see cref="Capacity"/> of them.</summary>
internal sealed class LruCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = new(capacity);
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();

    public int Capacity { get; } = Math.Max(1, capacity);

    public int Count => _map.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_map.TryGetValue(key, out var node))
        {
            // A hit counts as a use, so even a lookup reorders the list.
            _order.Remove(node);
            _order.AddFirst(node);
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        // Replacing a key removes its old node first and evicts no other entry, since the count
        // does not grow.
        if (_map.TryGetValue(key, out var existing))
        {
            _order.Remove(existing);
            _map.Remove(key);
        }
        else if (_map.Count >= Capacity)
        {
            // Capacity is at least 1, so a full cache has a last node; its stored key finds the
            // map entry.
            var oldest = _order.Last!;
            _order.RemoveLast();
            _map.Remove(oldest.Value.Key);
        }
        _map[key] = _order.AddFirst((key, value));
    }

    public void Clear()
    {
        _map.Clear();
        _order.Clear();
    }
}
