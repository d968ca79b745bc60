using System.Runtime.CompilerServices;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Assets;

/// <summary>
/// Loads content by resource path: the path under the content root without its extension, with '/'
/// between folders ("Levels/0/Level_0_1", "Localization"). Each kind of asset has a loader
/// (<see cref="RegisterLoader"/>); a loaded asset is cached until <see cref="UnloadUnusedAssets"/>.
/// A missing or broken resource logs its path and loads as null; <see cref="LoadOrThrow{T}"/> throws instead.
/// </summary>
public static class Resources
{
    private static readonly List<ResourceLoader> _loaders = new();
    // The tables below are keyed by strings and types, never tuples: the framework's precompiled
    // dictionaries of objects serve them, so the first load compiles nothing.
    private static readonly AssetTable<object> _cache = new();
    private static readonly AssetTable<WeakReference<object>> _released = new();
    // Which loader a (path, type, kind) request found last time, so a cached asset is returned without asking the disk.
    private static readonly Dictionary<string, List<Resolved>> _resolved = new(StringComparer.Ordinal);
    // The loaders' extensions in the order a request tries them, per (type, kind) asked for.
    private static readonly Dictionary<Type, List<Candidates>> _candidates = new();
    // Every loader's extensions, longest first, for naming a file by its resource path.
    private static string[]? _extensionsLongestFirst;
    private static string? _root;
    private static bool _builtInsRegistered;
    private static bool _registeringBuiltIns;

    static Resources()
    {
        EngineStatics.Register(Reset);
    }

    /// <summary>
    /// The content folder. Set by the host; by default the "content" folder beside the executable,
    /// else the repository's content/ found by walking up from the executable's folder.
    /// </summary>
    public static string Root
    {
        get => _root ??= FindDefaultRoot();
        set
        {
            _root = Path.GetFullPath(value);
            _cache.Clear();
            _released.Clear();
            _resolved.Clear();
        }
    }

    public static IReadOnlyList<ResourceLoader> Loaders
    {
        get
        {
            EnsureBuiltIns();
            return _loaders;
        }
    }

    /// <summary>
    /// Registers (or replaces) the loader of a kind of asset. <paramref name="extensions"/> start with
    /// a dot; the longest extension that matches a file wins, so ".font.json" is never read as ".json".
    /// </summary>
    public static void RegisterLoader(string kind, Type assetType, string[] extensions, Func<string, object?> load)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        if (extensions.Length == 0 || extensions.Any(e => e.Length < 2 || e[0] != '.'))
            throw new ArgumentException($"Extensions of '{kind}' must each start with a dot.", nameof(extensions));
        if (!_registeringBuiltIns)
            EnsureBuiltIns();
        int order = _loaders.Count;
        int existing = _loaders.FindIndex(l => l.Kind == kind);
        if (existing >= 0)
        {
            order = _loaders[existing].Order;
            _loaders.RemoveAt(existing);
            DropCachedKind(kind);
        }
        _loaders.Add(new ResourceLoader(kind, assetType, extensions.ToArray(), load, order));
        _loaders.Sort((a, b) => a.Order.CompareTo(b.Order));
        _resolved.Clear();
        _candidates.Clear();
        _extensionsLongestFirst = null;
    }

    public static ResourceLoader? FindLoader(string kind)
    {
        EnsureBuiltIns();
        return _loaders.Find(l => l.Kind == kind);
    }

    /// <summary>The asset of type <typeparamref name="T"/> at this path, or null (logged) when missing or broken.</summary>
    public static T? Load<T>(string path) where T : class => (T?)LoadLogged(path, typeof(T), null);

    /// <summary>Whatever asset the path names (a ".json" file loads as a template), or null (logged).</summary>
    public static object? Load(string path) => LoadLogged(path, typeof(object), null);

    /// <summary>The asset of the named kind ("text", "sound", …) at this path, or null (logged).</summary>
    public static object? Load(string path, string kind) => LoadLogged(path, typeof(object), kind);

    /// <summary>As <see cref="Load{T}"/>, but a missing or broken resource throws with the reason.</summary>
    public static T LoadOrThrow<T>(string path) where T : class => (T)LoadCore(path, typeof(T), null);

    public static object LoadOrThrow(string path, string kind) => LoadCore(path, typeof(object), kind);

    /// <summary>True when a file for this path exists for some loader of type <typeparamref name="T"/>.</summary>
    public static bool Exists<T>(string path) where T : class =>
        TryNormalise(path, out var p, out _) && Find(p, typeof(T), null, out _, out _);

    /// <summary>
    /// Forgets every cached asset that nothing else holds any more: loaded assets still referenced by
    /// the game stay shared (loading them again returns the same object), the rest is left to the
    /// garbage collector. Returns how many assets were dropped.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        ReleaseCache();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int dropped = 0;
        foreach (var (kind, path, weak) in _released.Entries())
        {
            if (!weak.TryGetTarget(out _))
            {
                _released.Remove(kind, path);
                dropped++;
            }
        }
        return dropped;
    }

    // Apart, so that no local of this frame keeps the last asset alive through the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReleaseCache()
    {
        foreach (var (kind, path, asset) in _cache.Entries())
            _released.Set(kind, path, new WeakReference<object>(asset));
        _cache.Clear();
    }

    /// <summary>Number of assets held in the cache (for diagnostics and tests).</summary>
    public static int CachedCount => _cache.Count;

    /// <summary>The resource path of a file under the root: "…/content/Levels/0/Level_0_1.json" → "Levels/0/Level_0_1".</summary>
    public static string ToResourcePath(string fullPath)
    {
        var relative = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        EnsureBuiltIns();
        foreach (var ext in _extensionsLongestFirst ??= _loaders.SelectMany(l => l.Extensions).OrderByDescending(e => e.Length).ToArray())
        {
            if (relative.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                return relative[..^ext.Length];
        }
        return relative;
    }

    private static object? LoadLogged(string path, Type type, string? kind)
    {
        try
        {
            return LoadCore(path, type, kind);
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static object LoadCore(string path, Type type, string? kind)
    {
        if (!TryNormalise(path, out var normal, out var why))
            throw new ResourceException($"Resource \"{path}\": {why}");
        if (ResolvedLoader(normal, type, kind) is { } known && _cache.TryGetValue(known.Kind, normal, out var ready))
            return ready;
        if (!Find(normal, type, kind, out var loader, out var file))
        {
            string what = kind ?? (type == typeof(object) ? "resource" : type.Name);
            throw new ResourceException($"Resource not found: {what} \"{normal}\" (under {Root})");
        }
        Remember(normal, type, kind, loader!);
        if (_cache.TryGetValue(loader!.Kind, normal, out var cached))
            return cached;
        if (_released.Remove(loader.Kind, normal, out var weak) && weak.TryGetTarget(out var alive))
        {
            _cache.Set(loader.Kind, normal, alive);
            return alive;
        }
        object? asset;
        string relativeFile = Path.GetRelativePath(Root, file!).Replace('\\', '/');
        try
        {
            asset = loader.Load(file!);
        }
        catch (ResourceException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken asset (or a loader's own fault) must not take the game down: report it by file.
            string reason = e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException
                or System.Text.Json.JsonException or ArgumentException
                ? e.Message
                : $"{e.GetType().Name}: {e.Message}";
            throw new ResourceException(reason.StartsWith(relativeFile, StringComparison.Ordinal) ? reason : $"{relativeFile}: {reason}", e);
        }
        if (asset == null)
            throw new ResourceException($"{relativeFile}: the {loader.Kind} loader could not read it");
        if (!type.IsInstanceOfType(asset))
            throw new ResourceException($"{relativeFile}: is a {asset.GetType().Name}, not a {type.Name}");
        _cache.Set(loader.Kind, normal, asset);
        return asset;
    }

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

    /// <summary>Resource paths are relative, use '/', and never leave the content root.</summary>
    internal static bool TryNormalise(string path, out string normal, out string why)
    {
        normal = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            why = "empty resource path";
            return false;
        }
        if (IsNormal(path))
        {
            // Already in its normal form, as every path the game spells is: nothing to rebuild.
            normal = path;
            why = "";
            return true;
        }
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
        {
            why = "a resource path is relative to the content folder";
            return false;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(s => s == ".." || s == "."))
        {
            why = "a resource path may not contain \".\" or \"..\"";
            return false;
        }
        normal = string.Join('/', parts);
        why = "";
        return true;
    }

    /// <summary>Relative, '/' between non-empty parts none of which is "." or "..", no ':' and no spaces around it.</summary>
    private static bool IsNormal(string path)
    {
        if (path.Length == 0 || char.IsWhiteSpace(path[0]) || char.IsWhiteSpace(path[^1]) || path[0] == '/' || path[^1] == '/')
            return false;
        int partStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != '/')
            {
                if (path[i] == '\\' || path[i] == ':')
                    return false;
                continue;
            }
            var part = path.AsSpan(partStart, i - partStart);
            if (part.Length == 0 || part is "." or "..")
                return false;
            partStart = i + 1;
        }
        return !Path.IsPathRooted(path);
    }

    private static void EnsureBuiltIns()
    {
        if (_builtInsRegistered)
            return;
        _builtInsRegistered = true;
        _registeringBuiltIns = true;
        try
        {
            BuiltInLoaders.Register();
        }
        finally
        {
            _registeringBuiltIns = false;
        }
    }

    private static void DropCachedKind(string kind)
    {
        _resolved.Clear();
        _cache.RemoveKind(kind);
        _released.RemoveKind(kind);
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

    private static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(content) && File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return content;
        }
        Log.Warning($"No content folder beside {AppContext.BaseDirectory} or above it; resources will not load.");
        return beside;
    }

    private static void Reset()
    {
        _resolved.Clear();
        _candidates.Clear();
        _extensionsLongestFirst = null;
        _cache.Clear();
        _released.Clear();
        _loaders.Clear();
        _builtInsRegistered = false;
        _root = null;
    }
}
