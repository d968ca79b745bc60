namespace Lobcar.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases in the order the window received them, kept until
/// the game's next frames take them one by one. A press and a release that arrive between two frames
/// (a touchpad's tap, a fast click) would otherwise leave the button where it was and be lost.
/// </summary>
internal sealed class ButtonEvents
{
    /// <summary>Edges kept at most; beyond that the oldest press and release are dropped together.</summary>
    public const int CAPACITY = 16;

    private readonly bool[] _edges = new bool[CAPACITY];
    private int _first;
    private int _count;

    public int Count => _count;

    /// <summary>Adds a press (<paramref name="down"/> true) or a release.</summary>
    public void Add(bool down)
    {
        if (_count == CAPACITY)
        {
            // Dropping a pair keeps every later edge in step with the button.
            _first = (_first + 2) % CAPACITY;
            _count -= 2;
        }
        _edges[(_first + _count) % CAPACITY] = down;
        _count++;
    }

    /// <summary>The oldest edge not taken yet.</summary>
    public bool TryTake(out bool down)
    {
        down = false;
        if (_count == 0)
            return false;
        down = _edges[_first];
        _first = (_first + 1) % CAPACITY;
        _count--;
        return true;
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }
}
