namespace Lobcar.Engine.Assets;

// Which file and loader a request names: found once on the disk, then remembered, so that a cached
// asset is returned without asking the disk again. Called under the cache's lock.
public static partial class Resources
{
    private static bool Find(string normal, Type type, string? kind, out ResourceLoader? loader, out string? file)
    {
        EnsureBuiltIns();
        var basePath = Path.Combine(Root, normal);
        // Longest extension first, then registration order: ".font.json" beats ".json", and a plain
        // ".json" is a template unless the caller asks for text.
        if (!_candidates.TryGetValue(type, out var sets))
            _candidates[type] = sets = new List<Candidates>(1);
        var candidates = sets.Find(c => c.Kind == kind)?.Order;
        if (candidates == null)
        {
            var found = new List<Candidate>();
            foreach (var l in _loaders)
            {
                if (kind == null ? type.IsAssignableFrom(l.AssetType) : l.Kind == kind)
                {
                    foreach (var e in l.Extensions)
                        found.Add(new Candidate(l, e, found.Count));
                }
            }
            found.Sort(static (a, b) => a.Ext.Length != b.Ext.Length ? b.Ext.Length.CompareTo(a.Ext.Length)
                : a.Loader.Order != b.Loader.Order ? a.Loader.Order.CompareTo(b.Loader.Order)
                : a.Listed.CompareTo(b.Listed));
            candidates = found.ToArray();
            sets.Add(new Candidates(kind, candidates));
        }
        foreach (var (l, ext, _) in candidates)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                loader = l;
                file = candidate;
                return true;
            }
        }
        loader = null;
        file = null;
        return false;
    }

    private static ResourceLoader? ResolvedLoader(string path, Type type, string? kind)
    {
        if (!_resolved.TryGetValue(path, out var found))
            return null;
        foreach (var r in found)
        {
            if (r.Type == type && r.Kind == kind)
                return r.Loader;
        }
        return null;
    }

    private static void Remember(string path, Type type, string? kind, ResourceLoader loader)
    {
        if (!_resolved.TryGetValue(path, out var found))
            _resolved[path] = found = new List<Resolved>(1);
        int at = found.FindIndex(r => r.Type == type && r.Kind == kind);
        if (at >= 0)
            found[at] = new Resolved(type, kind, loader);
        else
            found.Add(new Resolved(type, kind, loader));
    }

    private sealed record Resolved(Type Type, string? Kind, ResourceLoader Loader);

    private sealed record Candidates(string? Kind, Candidate[] Order);

    private sealed record Candidate(ResourceLoader Loader, string Ext, int Listed);
}
