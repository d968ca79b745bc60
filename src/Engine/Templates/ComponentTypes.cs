using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>
/// Finds component types by the short name a template uses ("BoxCollider", "Trampoline"): every
/// concrete type deriving from <see cref="Component"/> in the game's assemblies (names starting with
/// "Lobcar."), including those only referenced so far and not yet loaded.
/// </summary>
/// <remarks>
/// The game's assemblies hold thousands of types, a few hundred of them components, and a template
/// names a few dozen: the names are read from the assemblies' metadata (no type is loaded for it),
/// and only the types a template names are loaded, when it names them.
/// </remarks>
public static class ComponentTypes
{
    private static readonly object _lock = new();
    private static Catalogue? _catalogue;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (IsGameAssembly(e.LoadedAssembly.GetName()))
            {
                lock (_lock)
                    _catalogue = null;
            }
        };
    }

    /// <summary>
    /// The component type of this short name (or full name). Throws <see cref="ArgumentException"/>
    /// with the candidates when the name is unknown or names more than one type.
    /// </summary>
    public static Type Find(string name)
    {
        Catalogue catalogue;
        lock (_lock)
            catalogue = _catalogue ??= Catalogue.Read();
        return catalogue.Find(name);
    }

    private static bool IsGameAssembly(AssemblyName name) => name.Name?.StartsWith("Lobcar.", StringComparison.Ordinal) == true;

    /// <summary>The type names of the game's assemblies, and the component types found by name so far.</summary>
    private sealed class Catalogue
    {
        // Short name → the concrete, non-generic types of that name, by assembly and full name (not loaded yet).
        // (Classes, not tuples: the framework's precompiled collections of objects serve them, with nothing to compile at start.)
        private readonly Dictionary<string, List<Candidate>> _byName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Candidate> _byFullName = new(StringComparer.Ordinal);
        // Names already answered: the type, or the reason there is none.
        private readonly Dictionary<string, Answer> _found = new(StringComparer.Ordinal);

        /// <summary>A type of a game assembly, by its metadata token (found without parsing its name) and its full name.</summary>
        private sealed record Candidate(Module Module, int Token, string FullName);

        private sealed record Answer(Type? Type, string? Problem);

        public static Catalogue Read()
        {
            var catalogue = new Catalogue();
            var scanned = new HashSet<Assembly>();
            var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => IsGameAssembly(a.GetName())));
            var entry = Assembly.GetEntryAssembly();
            if (entry != null)
                pending.Enqueue(entry);
            while (pending.Count > 0)
            {
                var assembly = pending.Dequeue();
                if (assembly.IsDynamic || !scanned.Add(assembly))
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
                if (IsGameAssembly(assembly.GetName()))
                    catalogue.Add(assembly);
            }
            return catalogue;
        }

        private unsafe void Add(Assembly assembly)
        {
            if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
            {
                AddLoaded(assembly);
                return;
            }
            var reader = new MetadataReader(blob, length);
            foreach (var handle in reader.TypeDefinitions)
            {
                var definition = reader.GetTypeDefinition(handle);
                // Interfaces are abstract too; a generic definition cannot be a template's component.
                if ((definition.Attributes & TypeAttributes.Abstract) != 0 || definition.GetGenericParameters().Count > 0)
                    continue;
                string name = reader.GetString(definition.Name);
                if (name == "<Module>")
                    continue;
                AddName(new Candidate(assembly.ManifestModule, MetadataTokens.GetToken(handle), FullName(reader, definition)), name);
            }
        }

        /// <summary>An assembly without readable metadata: its types are loaded and named as reflection names them.</summary>
        private void AddLoaded(Assembly assembly)
        {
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
                if (!t.IsAbstract && !t.IsGenericTypeDefinition && t.FullName != null)
                    AddName(new Candidate(t.Module, t.MetadataToken, t.FullName), t.Name);
            }
        }

        private void AddName(Candidate candidate, string name)
        {
            if (!_byName.TryGetValue(name, out var list))
                _byName[name] = list = new List<Candidate>(1);
            if (!list.Contains(candidate))
                list.Add(candidate);
            _byFullName.TryAdd(candidate.FullName, candidate);
        }

        /// <summary>The name reflection gives the type: "Namespace.Type", nested types "Namespace.Outer+Inner".</summary>
        private static string FullName(MetadataReader reader, TypeDefinition definition)
        {
            string name = reader.GetString(definition.Name);
            var declaring = definition.GetDeclaringType();
            if (!declaring.IsNil)
                return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
            string space = reader.GetString(definition.Namespace);
            return space.Length == 0 ? name : space + "." + name;
        }

        public Type Find(string name)
        {
            Answer? answer;
            lock (_found)
            {
                if (!_found.TryGetValue(name, out answer))
                    _found[name] = answer = Resolve(name);
            }
            return answer.Type ?? throw new ArgumentException(answer.Problem);
        }

        private static Answer Found(Type type) => new(type, null);

        private static Answer Missing(string problem) => new(null, problem);

        private Answer Resolve(string name)
        {
            if (_byName.TryGetValue(name, out var candidates))
            {
                var types = new List<Type>(1);
                foreach (var candidate in candidates)
                {
                    if (Load(candidate) is { } t && !types.Contains(t))
                        types.Add(t);
                }
                if (types.Count == 1)
                    return Found(types[0]);
                if (types.Count > 1)
                    return Missing($"component type \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; write the full name");
            }
            if (_byFullName.TryGetValue(name, out var named) && Load(named) is { } type)
                return Found(type);
            return Missing($"unknown component type \"{name}\"");
        }

        /// <summary>The type of this name when it is a concrete component type; null for any other type.</summary>
        private static Type? Load(Candidate candidate)
        {
            Type? t;
            try
            {
                t = candidate.Module.ResolveType(candidate.Token);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
            {
                // A type that cannot be loaded (it needs an assembly that is not deployed) is no component to offer.
                return null;
            }
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
                return null;
            return t;
        }
    }
}
