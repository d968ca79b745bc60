using System.Numerics;

namespace Lobcar.Engine.Input;

/// <summary>
/// The input of the current frame: touches with their movement since the previous frame and the
/// primary pointer's edges. A finger that lifts is reported once more with phase Ended.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();
    private bool _pointerHeld;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld => _pointerHeld;

    public bool PointerUp { get; private set; }

    /// <summary>Mouse-button style queries; only button 0 (the primary pointer) exists.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;

    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;

    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    internal void BeginFrame(IInputSource? source)
    {
        _raw.Clear();
        _raw.PointerPosition = PointerPosition;
        _raw.PointerHeld = _pointerHeld;
        source?.Poll(_raw);

        _touches.Clear();
        _current.Clear();
        foreach (var (id, pos) in _raw.Touches)
        {
            if (_current.ContainsKey(id))
                continue;
            _current[id] = pos;
            if (_previous.TryGetValue(id, out var prev))
            {
                var d = pos - prev;
                _touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, prev) in _previous)
        {
            if (!_current.ContainsKey(id))
                _touches.Add(new Touch(id, prev, Vector2.Zero, TouchPhase.Ended));
        }
        _previous.Clear();
        foreach (var kv in _current)
            _previous[kv.Key] = kv.Value;

        bool wasHeld = _pointerHeld;
        PointerDelta = _raw.PointerPosition - PointerPosition;
        PointerPosition = _raw.PointerPosition;
        _pointerHeld = _raw.PointerHeld;
        PointerDown = _raw.PointerPressed || (!wasHeld && _pointerHeld);
        PointerUp = _raw.PointerReleased || (wasHeld && !_pointerHeld);
    }
}
