namespace Platform;

/// <summary>
/// Behaviours that take one per-step hook, in the order they were enabled. Safe to change while it
/// is walked: additions wait for the next walk, removals leave a hole that is closed afterwards.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = _items.IndexOf(b);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Walk(Action<Behaviour> call)
    {
        _walking++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is not null) call(b);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes)
            {
                _items.RemoveAll(static b => b is null);
                _holes = false;
            }
        }
    }
}
