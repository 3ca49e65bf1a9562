namespace Zenthor.Engine;

/// <summary>
/// The components that receive one kind of per-frame call. Removal during iteration leaves a
/// hole that is closed after the pass, so iterating never allocates and never skips.
/// </summary>
internal sealed class UpdateList(int slot)
{
    private readonly List<Component?> _items = new(128);
    private bool _hasHoles;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.ListSlots[slot] >= 0)
        {
            return;
        }

        c.ListSlots[slot] = _items.Count;
        _items.Add(c);
    }

    /// <summary>Room for <paramref name="more"/> components beyond those in the list.</summary>
    public void EnsureRoom(int more) => _items.EnsureCapacity(_items.Count + more);

    public void Remove(Component c)
    {
        var index = c.ListSlots[slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        c.ListSlots[slot] = -1;
        _hasHoles = true;
    }

    public void Compact()
    {
        if (!_hasHoles)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            c.ListSlots[slot] = write;
            _items[write++] = c;
        }

        _items.RemoveRange(write, _items.Count - write);
        _hasHoles = false;
    }

    public void Clear()
    {
        foreach (var c in _items)
        {
            if (c is not null)
            {
                c.ListSlots[slot] = -1;
            }
        }

        _items.Clear();
        _hasHoles = false;
    }
}
