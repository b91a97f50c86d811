namespace Quorvane.Engine.Scene;

/// <summary>A list of hook receivers that can change while it is being walked: additions wait for the next walk, removals take effect at once.</summary>
internal sealed class HookList<T> where T : class
{
    private readonly List<T?> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _walkers;
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return;
        _items[i] = null;
        _holes++;
        if (_walkers == 0) Compact();
    }

    /// <summary>Calls the action for every receiver present when the walk began and still present when reached.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> action)
    {
        _walkers++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = _items[i];
                if (item is not null) action(item, state);
            }
        }
        finally
        {
            _walkers--;
            if (_walkers == 0 && _holes > 0) Compact();
        }
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _index[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
