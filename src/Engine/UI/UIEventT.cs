using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.UI;

/// <summary>A list of listeners called with a value (a toggle's new state); same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<Action<T>> _persistent = new();

    /// <summary>Listeners added from code (the calls bound by the content are not counted).</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls bound by the content; they run before the listeners added from code and stay when those are removed.</summary>
    internal void AddPersistent(Action<T> call) => _persistent.Add(call);

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0 && _persistent.Count == 0)
            return;
        foreach (var listener in _persistent.Concat(_listeners).ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error($"Interface listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}");
            }
        }
    }
}
