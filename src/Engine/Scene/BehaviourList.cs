namespace Lobcar.Engine.Scene;

/// <summary>
/// The behaviours of one tick kind in the order they were enabled. Removal leaves a hole that the
/// next compaction closes, so removing during a tick is safe and nothing allocates in steady state.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private readonly int _slot;
    private int _holes;

    public BehaviourList(int slot)
    {
        _slot = slot;
    }

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (b._slots[_slot] >= 0)
            return;
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        b._slots[_slot] = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b._slots[_slot];
        if (i < 0)
            return;
        _items[i] = null;
        b._slots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals; call only when no tick iterates this list.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b == null)
                continue;
            b._slots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
