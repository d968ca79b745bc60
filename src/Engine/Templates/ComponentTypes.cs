using System.Reflection;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>
/// Finds component types by the short name a template uses ("BoxCollider", "Trampoline"): every
/// concrete type deriving from <see cref="Component"/> in the game's assemblies (names starting with
/// "Lobcar."), including those only referenced so far and not yet loaded.
/// </summary>
public static class ComponentTypes
{
    private static Dictionary<string, List<Type>>? _byName;
    private static readonly HashSet<Assembly> _scanned = new();

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (IsGameAssembly(e.LoadedAssembly.GetName()))
                _byName = null;
        };
    }

    /// <summary>
    /// The component type of this short name (or full name). Throws <see cref="ArgumentException"/>
    /// with the candidates when the name is unknown or names more than one type.
    /// </summary>
    public static Type Find(string name)
    {
        var map = _byName ??= Build();
        if (map.TryGetValue(name, out var types))
        {
            if (types.Count == 1)
                return types[0];
            throw new ArgumentException($"component type \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; write the full name");
        }
        foreach (var list in map.Values)
        {
            foreach (var t in list)
            {
                if (t.FullName == name)
                    return t;
            }
        }
        throw new ArgumentException($"unknown component type \"{name}\"");
    }

    private static Dictionary<string, List<Type>> Build()
    {
        _scanned.Clear();
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => IsGameAssembly(a.GetName())));
        var entry = Assembly.GetEntryAssembly();
        if (entry != null)
            pending.Enqueue(entry);
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            if (assembly.IsDynamic || !_scanned.Add(assembly))
                continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (!IsGameAssembly(reference))
                    continue;
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (IOException)
                {
                    // A referenced game assembly that is not deployed has no components to offer.
                }
            }
            if (!IsGameAssembly(assembly.GetName()))
                continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
                    continue;
                if (!map.TryGetValue(t.Name, out var list))
                    map[t.Name] = list = new List<Type>();
                if (!list.Contains(t))
                    list.Add(t);
            }
        }
        return map;
    }

    private static bool IsGameAssembly(AssemblyName name) => name.Name?.StartsWith("Lobcar.", StringComparison.Ordinal) == true;
}
