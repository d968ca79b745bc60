using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Templates;

/// <summary>Every template the game ships compiles and instantiates without a logged problem.</summary>
public sealed class ContentTemplatesTests
{
    /// <summary>
    /// Templates are the ".json" files in the folders of content/ (Levels/, Prefabs/, Effects/,
    /// Scenes/, …). Files at the top of content/ (the "Localization" dictionary), under Settings/ and files
    /// with a kind of their own (".font.json", ".material.json", ".animator.json", any "name.kind.json")
    /// are data.
    /// </summary>
    public static TheoryData<string> TemplatePaths()
    {
        var data = new TheoryData<string>();
        // Load the game's components too: its templates (cars, levels, effects) are content as well.
        _ = typeof(Lobcar.Game.Core.Storage).Assembly;
        var root = Res.Root;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // "Chest.animator.json", "EN_Normal.font.json": data of a kind of its own.
            if (!relative.Contains('/') || relative.StartsWith("Settings/", StringComparison.Ordinal)
                || Path.GetFileNameWithoutExtension(file).Contains('.'))
                continue;
            data.Add(relative[..^".json".Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void ContentTemplate_LoadsAndInstantiates(string path)
    {
        using var host = new HeadlessHost();

        var template = Res.LoadOrThrow<ObjectTemplate>(path);
        var root = host.World.Instantiate(template);
        host.RunFrames(2);

        Assert.Equal(template.RootName, root.Name);
        Assert.Empty(host.Problems);
    }
}
