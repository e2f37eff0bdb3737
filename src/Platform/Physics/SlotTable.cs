namespace Platform;

/// <summary>
/// Per-object state in one array of structs: a handle is a slot index, released handles are used again,
/// and the array doubles when full (at registration, never in a step). <see cref="Order"/> lists the
/// live handles in registration order, which the step walks.
/// </summary>
internal sealed class SlotTable<T> where T : struct
{
    private T[] _items = new T[16];
    private int[] _free = new int[16];
    private int _freeCount;
    private int _used;
    private int[] _order = new int[16];

    public int Count { get; private set; }

    public ref T this[int handle] => ref _items[handle];

    /// <summary>The live handle at position <paramref name="index"/> of registration order.</summary>
    public int HandleAt(int index) => _order[index];

    public int Add()
    {
        int handle;
        if (_freeCount > 0) handle = _free[--_freeCount];
        else
        {
            if (_used == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _free, _items.Length);
            }
            handle = _used++;
        }
        if (Count == _order.Length) Array.Resize(ref _order, _order.Length * 2);
        _order[Count++] = handle;
        _items[handle] = default;
        return handle;
    }

    /// <summary>Frees the slot; the others keep their order.</summary>
    public void Remove(int handle)
    {
        int at = Array.IndexOf(_order, handle, 0, Count);
        if (at < 0) return;
        Array.Copy(_order, at + 1, _order, at, Count - at - 1);
        Count--;
        _items[handle] = default;
        _free[_freeCount++] = handle;
    }
}
