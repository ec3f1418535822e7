namespace Railstorm.Engine;

/// <summary>An unordered set of registered components with O(1) add and remove (each member keeps its own index).</summary>
internal sealed class RenderSet<T> where T : class, IRenderSetMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T> Items => _items;

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        moved.RenderSlot = slot;
        _items.RemoveAt(last);
        item.RenderSlot = -1;
    }
}
