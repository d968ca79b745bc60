/*
 * Holds the autoplay bot to the game's view namespace from two sides. One test reads the type
 * references in the bot's compiled assembly, the other searches its source text for game names,
 * and either fails on a name outside the view. Neither runs the bot.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Lobcar.Autoplay;
using Lobcar.Game.View;

namespace Lobcar.Game.Tests.Bot;

/// <summary>The autoplay bot sees the game only through its read-only view: it may name no other game type.</summary>
public sealed class BotBoundaryTests
{
    private static readonly string ViewNamespace = typeof(IGameView).Namespace!;

    [Fact]
    public void BotAssembly_ReferencesNoGameTypeButTheViewAndWhatItReturns()
    {
        string game = typeof(IGameView).Assembly.GetName().Name!;
        // The metadata is read from the file on disk, which lists the types the bot refers to
        // without loading or running them.
        using var pe = new PEReader(File.OpenRead(typeof(AutoplayBot).Assembly.Location));
        var metadata = pe.GetMetadataReader();

        var used = new List<(string Namespace, string Name)>();
        foreach (var handle in metadata.TypeReferences)
        {
            var (scope, ns, name) = Outermost(metadata, handle);
            if (scope.Kind == HandleKind.AssemblyReference
                && metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == game)
                used.Add((ns, name));
        }

        // Assert.All passes on an empty list, so this first proves that the filter above found the
        // game's references.
        Assert.Contains((ViewNamespace, nameof(IGameView)), used);
        Assert.All(used, t =>
        {
            Assert.True(t.Namespace == ViewNamespace, $"The bot uses the game type {t.Namespace}.{t.Name}.");
            // The namespace check alone would let the concrete GameView through if it lived beside
            // the interface, so it is refused by name.
            Assert.NotEqual(nameof(GameView), t.Name);
        });
    }

    [Fact]
    public void BotSources_OpenNoGameNamespaceButTheView()
    {
        // Constants are copied into the bot when it compiles, so the sources are read as well as the assembly.
        var sources = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src", "Autoplay"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .ToList();
        Assert.NotEmpty(sources);
        // Matches the whole dotted name, in comments and strings too. A longer name passes only if
        // a dot follows the view's namespace, so a namespace that merely begins with the same
        // letters is refused.
        var gameName = new Regex(@"\bLobcar\.Game(\.[A-Za-z]+)*\b");
        foreach (string file in sources)
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (Match m in gameName.Matches(lines[i]))
                    Assert.True(m.Value == ViewNamespace || m.Value.StartsWith(ViewNamespace + ".", StringComparison.Ordinal), $"{Path.GetFileName(file)}:{i + 1} names {m.Value}: {lines[i].Trim()}");
            }
        }
    }

    /// <summary>The scope and name of a referenced type, nested types answered by the type that holds them.</summary>
    private static (EntityHandle Scope, string Namespace, string Name) Outermost(MetadataReader metadata, TypeReferenceHandle handle)
    {
        var reference = metadata.GetTypeReference(handle);
        // A nested type's scope is the type around it, not an assembly, so the loop climbs until
        // it meets a scope of another kind.
        while (reference.ResolutionScope.Kind == HandleKind.TypeReference)
            reference = metadata.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope);
        return (reference.ResolutionScope, metadata.GetString(reference.Namespace), metadata.GetString(reference.Name));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file, and
        // throws if the drive's root is passed without one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Lobcar.sln above {AppContext.BaseDirectory}.");
    }
}
