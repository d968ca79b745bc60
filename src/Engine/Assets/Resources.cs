using System.Runtime.CompilerServices;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Assets;

/// <summary>
/// Loads content by resource path: the path under the content root without its extension, with '/'
/// between folders ("Levels/0/Level_0_1", "Localization"). Each kind of asset has a loader
/// (<see cref="RegisterLoader"/>); a loaded asset is cached until <see cref="UnloadUnusedAssets"/>.
/// A missing or broken resource logs its path and loads as null; <see cref="LoadOrThrow{T}"/> throws instead.
/// Any thread may load: the tables are read and written under one lock, and a file is read and
/// compiled outside it, so a level compiled ahead on another thread (<see cref="LoadAhead{T}"/>)
/// never holds up the main thread's look-ups of what is cached.
/// </summary>
public static partial class Resources
{
    // Guards every table below. A load waits on it (Monitor.Wait) for the same asset being loaded
    // on another thread, and a finished load wakes the waiters.
    private static readonly object _lock = new();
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
    // Moves on when the cache is emptied (a new root, a loader replaced, a reset): a load that began
    // before keeps what it read to itself instead of putting it in the emptied cache.
    private static int _generation;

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
        get
        {
            lock (_lock)
                return _root ??= FindDefaultRoot();
        }
        set
        {
            var root = Path.GetFullPath(value);
            lock (_lock)
            {
                _root = root;
                _cache.Clear();
                _released.Clear();
                _resolved.Clear();
                _generation++;
            }
        }
    }

    public static IReadOnlyList<ResourceLoader> Loaders
    {
        get
        {
            lock (_lock)
            {
                EnsureBuiltIns();
                return _loaders;
            }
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
        lock (_lock)
            Register(kind, assetType, extensions, load);
    }

    private static void Register(string kind, Type assetType, string[] extensions, Func<string, object?> load)
    {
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
        lock (_lock)
        {
            EnsureBuiltIns();
            foreach (var l in _loaders)
            {
                if (l.Kind == kind)
                    return l;
            }
            return null;
        }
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
    public static bool Exists<T>(string path) where T : class
    {
        if (!TryNormalise(path, out var p, out _))
            return false;
        lock (_lock)
            return Find(p, typeof(T), null, out _, out _);
    }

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
        lock (_lock)
        {
            foreach (var (kind, path, weak) in _released.Entries())
            {
                if (!weak.TryGetTarget(out _))
                {
                    _released.Remove(kind, path);
                    dropped++;
                }
            }
        }
        return dropped;
    }

    // Apart, so that no local of this frame keeps the last asset alive through the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReleaseCache()
    {
        lock (_lock)
        {
            foreach (var (kind, path, asset) in _cache.Entries())
                _released.Set(kind, path, new WeakReference<object>(asset));
            _cache.Clear();
        }
    }

    /// <summary>Number of assets held in the cache (for diagnostics and tests).</summary>
    public static int CachedCount
    {
        get
        {
            lock (_lock)
                return _cache.Count;
        }
    }

    /// <summary>True when the asset of this kind ("template", "sound", …) at this resource path is in the cache.</summary>
    public static bool IsCached(string path, string kind)
    {
        if (!TryNormalise(path, out var normal, out _))
            return false;
        lock (_lock)
            return _cache.TryGetValue(kind, normal, out _);
    }

    /// <summary>The resource path of a file under the root: "…/content/Levels/0/Level_0_1.json" → "Levels/0/Level_0_1".</summary>
    public static string ToResourcePath(string fullPath)
    {
        var relative = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        string[] extensions;
        lock (_lock)
        {
            EnsureBuiltIns();
            extensions = _extensionsLongestFirst ??= _loaders.SelectMany(l => l.Extensions).OrderByDescending(e => e.Length).ToArray();
        }
        foreach (var ext in extensions)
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
        ResourceLoader loader;
        string file;
        int generation;
        lock (_lock)
        {
            if (ResolvedLoader(normal, type, kind) is { } known && _cache.TryGetValue(known.Kind, normal, out var ready))
                return ready;
            if (!Find(normal, type, kind, out var found, out var foundFile))
            {
                string what = kind ?? (type == typeof(object) ? "resource" : type.Name);
                throw new ResourceException($"Resource not found: {what} \"{normal}\" (under {Root})");
            }
            loader = found!;
            file = foundFile!;
            Remember(normal, type, kind, loader);
            if (TakeLoaded(loader.Kind, normal) is { } loaded)
                return loaded;
            BeginLoading(loader.Kind, normal);
            generation = _generation;
        }
        object asset;
        try
        {
            asset = Read(loader, file, type);
        }
        finally
        {
            EndLoading(loader.Kind, normal);
        }
        lock (_lock)
        {
            // Two threads may have read the same file (an ahead load never waits): the first one kept is the one shared.
            if (_cache.TryGetValue(loader.Kind, normal, out var first))
                return first;
            if (generation == _generation)
                _cache.Set(loader.Kind, normal, asset);
        }
        return asset;
    }

    /// <summary>Reads one asset outside the lock; every fault becomes a <see cref="ResourceException"/> naming the file.</summary>
    private static object Read(ResourceLoader loader, string file, Type type)
    {
        object? asset;
        string relativeFile = Path.GetRelativePath(Root, file).Replace('\\', '/');
        try
        {
            asset = loader.Load(file);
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
        return asset;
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
        _generation++;
        _resolved.Clear();
        _cache.RemoveKind(kind);
        _released.RemoveKind(kind);
    }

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
        WaitForAhead();
        lock (_lock)
            ResetTables();
    }

    private static void ResetTables()
    {
        _generation++;
        _aheadQueue.Clear();
        _loading.Clear();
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
