using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click). A listener that throws is logged and
/// the others still run; listeners added or removed during a call take effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _persistent = new();

    /// <summary>Listeners added from code (the calls bound by the content are not counted).</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls bound by the content; they run before the listeners added from code and stay when those are removed.</summary>
    internal void AddPersistent(Action call) => _persistent.Add(call);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0 && _persistent.Count == 0)
            return;
        foreach (var listener in _persistent.Concat(_listeners).ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"Interface listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}");
            }
        }
    }
}
