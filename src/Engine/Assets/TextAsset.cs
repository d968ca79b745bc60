namespace Lobcar.Engine.Assets;

/// <summary>The raw text of a content file (".txt", or ".json" data such as "Localization").</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    /// <summary>Resource path without the extension, e.g. "Localization".</summary>
    public string Path { get; }

    public string Text { get; }

    public override string ToString() => Path;
}
