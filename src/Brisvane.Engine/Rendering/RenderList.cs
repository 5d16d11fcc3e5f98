namespace Brisvane.Engine.Rendering;

/// <summary>A component that lives in one <see cref="RenderList{T}"/> while enabled.</summary>
public interface IRenderListItem
{
    /// <summary>Slot in its list, −1 when not listed. Owned by the list.</summary>
    int RenderListSlot { get; set; }
}

/// <summary>
/// Flat, unordered list of enabled render components. Add and remove are O(1) (removal moves the last item into
/// the hole), and iterating by index allocates nothing, so the renderer never walks the scene tree.
/// </summary>
public sealed class RenderList<T>
    where T : class, IRenderListItem
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The live items, for allocation-free iteration (valid until the list changes).</summary>
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, Count);

    /// <summary>Room for <paramref name="count"/> items, made at load so the busiest moment of a fight grows nothing.</summary>
    public void Reserve(int count)
    {
        if (_items.Length < count)
        {
            Array.Resize(ref _items, count);
        }
    }

    public bool Contains(T item) => item.RenderListSlot >= 0 && item.RenderListSlot < Count && ReferenceEquals(_items[item.RenderListSlot], item);

    internal void Add(T item)
    {
        if (Contains(item))
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.RenderListSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        if (!Contains(item))
        {
            return;
        }

        int slot = item.RenderListSlot;
        int last = Count - 1;
        if (slot != last)
        {
            T moved = _items[last];
            _items[slot] = moved;
            moved.RenderListSlot = slot;
        }

        _items[last] = null!;
        Count = last;
        item.RenderListSlot = -1;
    }
}
