using Lobcar.Engine.Templates;

namespace Lobcar.Engine.Assets;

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
        Resources.RegisterLoader("animator", typeof(Animation.AnimatorController), [Animation.AnimatorController.FILE_EXTENSION], Animation.AnimatorController.Load);
        Resources.RegisterLoader("font", typeof(UI.FontAsset), [UI.FontAsset.DESCRIPTOR_SUFFIX], UI.FontAsset.Load);
        Resources.RegisterLoader("sprite", typeof(UI.Sprite), [".png"], UI.Sprite.Load);
        Resources.RegisterLoader("sound", typeof(Audio.AudioClip), [".wav"], Audio.AudioClip.LoadFile);
        Resources.RegisterLoader("material", typeof(Rendering.Material), [Rendering.Material.FILE_EXTENSION], Rendering.Material.LoadFile);
    }

    private static object? LoadText(string fullPath) =>
        new TextAsset(Resources.ToResourcePath(fullPath), File.ReadAllText(fullPath));
}
