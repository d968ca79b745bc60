using Lobcar.Engine.Assets;

namespace Lobcar.Engine.Templates;

/// <summary>
/// A template that cannot be compiled. The message reads
/// <c>file: object path: Component.field: what is wrong</c>, e.g.
/// <c>Levels/0/Level_0_1.json: Level_0_1/Parking/Trigger: BoxCollider.size: expected [x, y, z], got "big"</c>.
/// </summary>
public sealed class TemplateException : ResourceException
{
    public TemplateException(string file, string objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The template file under content/, e.g. "Levels/0/Level_0_1.json".</summary>
    public string File { get; }

    /// <summary>Names from the template's root to the object, e.g. "Level_0_1/Parking/Trigger".</summary>
    public string ObjectPath { get; }

    /// <summary>"BoxCollider.size", "position", … or null when the fault is the object itself.</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Format(string file, string objectPath, string? field, string problem) =>
        field == null ? $"{file}: {objectPath}: {problem}" : $"{file}: {objectPath}: {field}: {problem}";
}
