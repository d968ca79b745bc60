namespace Lobcar.Engine.Assets;

/// <summary>
/// One kind of asset that <see cref="Resources"/> can load: a kind name ("template", "sound"), the
/// type of the loaded asset, the file extensions that hold it (longest tried first, e.g. ".font.json"
/// before ".json") and the function that reads a file by its full path.
/// </summary>
public sealed class ResourceLoader
{
    internal ResourceLoader(string kind, Type assetType, string[] extensions, Func<string, object?> load, int order)
    {
        Kind = kind;
        AssetType = assetType;
        Extensions = extensions;
        Load = load;
        Order = order;
    }

    public string Kind { get; }

    public Type AssetType { get; }

    public IReadOnlyList<string> Extensions { get; }

    /// <summary>Reads the asset from a full file path; returns null or throws when the file is bad.</summary>
    public Func<string, object?> Load { get; }

    internal int Order { get; }

    public override string ToString() => $"{Kind} ({AssetType.Name}: {string.Join(", ", Extensions)})";
}
