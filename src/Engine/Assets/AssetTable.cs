/*
 * Keeps values in two levels, an outer dictionary by kind and an inner one by path, both matched
 * case-sensitively, so a whole kind can be dropped in one step. It takes no lock itself: Resources
 * holds its own around each call.
 */
namespace Lobcar.Engine.Assets;

/// <summary>Values by asset kind and resource path, as the resource cache keeps them.</summary>
internal sealed class AssetTable<T> where T : class
{
    private readonly Dictionary<string, Dictionary<string, T>> _byKind = new(StringComparer.Ordinal);

    /// <summary>
    /// Summed afresh on each read; a kind whose paths were all removed adds 0.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var paths in _byKind.Values)
                n += paths.Count;
            return n;
        }
    }

    public bool TryGetValue(string kind, string path, out T value)
    {
        if (_byKind.TryGetValue(kind, out var paths) && paths.TryGetValue(path, out var found))
        {
            value = found;
            return true;
        }
        // A miss hands back null despite the non-null type, so check the result before using the
        // value.
        value = null!;
        return false;
    }

    public void Set(string kind, string path, T value)
    {
        // A kind's inner dictionary is made on its first entry; setting an existing path replaces
        // its value.
        if (!_byKind.TryGetValue(kind, out var paths))
            _byKind[kind] = paths = new Dictionary<string, T>(StringComparer.Ordinal);
        paths[path] = value;
    }

    public bool Remove(string kind, string path, out T value)
    {
        // Taking out a kind's last path leaves its empty inner dictionary for later Set calls.
        if (_byKind.TryGetValue(kind, out var paths) && paths.Remove(path, out var found))
        {
            value = found;
            return true;
        }
        value = null!;
        return false;
    }

    public void Remove(string kind, string path) => Remove(kind, path, out _);

    public void RemoveKind(string kind) => _byKind.Remove(kind);

    public void Clear() => _byKind.Clear();

    /// <summary>A copy of every entry, so the table may change while they are walked.</summary>
    public List<(string Kind, string Path, T Value)> Entries()
    {
        var entries = new List<(string, string, T)>();
        foreach (var (kind, paths) in _byKind)
        {
            foreach (var (path, value) in paths)
                entries.Add((kind, path, value));
        }
        return entries;
    }
}
