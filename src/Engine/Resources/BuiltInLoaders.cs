using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Resources;

/// <summary>
/// The loader of every asset kind the engine knows, one registration a line. The kinds and their
/// extensions are fixed: content and code rely on them.
/// </summary>
internal static class BuiltInLoaders
{
    internal static void Register()
    {
        // Templates first: a plain ".json" path loads as a template unless a text asset is asked for.
        Resources.RegisterLoader("template", typeof(ObjectTemplate), [".json"], TemplateCompiler.LoadFile);
        Resources.RegisterLoader("text", typeof(TextAsset), [".txt", ".json"], LoadText);
        Resources.RegisterLoader("font", typeof(FontAsset), [FontAsset.DESCRIPTOR_SUFFIX], FontAsset.Load);
        // "material" (.material.json), "sound" (.wav), "sprite" (.png)
        // and "animator" (.animator.json) are registered here by the code that defines their types.
    }

    private static object? LoadText(string fullPath) =>
        new TextAsset(Resources.ToResourcePath(fullPath), File.ReadAllText(fullPath));
}
