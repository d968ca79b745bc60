namespace Lobcar.Engine.Animation;

/// <summary>
/// An animation controller asset (content/Animations/&lt;Name&gt;.animator.json): parameters, clips,
/// states, the default state and the transitions between states. Immutable once parsed and shared by
/// every <see cref="Animator"/> that uses it; the format is written down in docs/ARCHITECTURE-animation.md.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>File extension of controller assets under content/.</summary>
    public const string FILE_EXTENSION = ".animator.json";

    private readonly Dictionary<string, AnimatorState> _statesByName;
    private readonly Dictionary<string, int> _parameterIndex;

    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        AnimatorState defaultState, IReadOnlyList<AnimatorTransition> anyStateTransitions, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        Clips = clips;
        _statesByName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
            _parameterIndex[parameters[i].Name] = i;
    }

    /// <summary>The source name given when parsed (a resource path or file name), used in messages.</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public AnimatorState DefaultState { get; }

    /// <summary>Transitions from any state, checked before the current state's own, in file order.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);

    /// <summary>Index of the parameter in <see cref="Parameters"/>, or −1.</summary>
    public int FindParameter(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    /// <summary>
    /// Reads a controller from its JSON text. <paramref name="sourceName"/> names the file in errors.
    /// Throws <see cref="AnimatorControllerException"/> naming the file, the state (or transition,
    /// clip, parameter) and the field of the first problem.
    /// </summary>
    public static AnimatorController Parse(string json, string sourceName) => AnimatorControllerParser.Parse(json, sourceName);

    /// <summary>
    /// Reads and parses a controller file; a missing or broken file throws <see cref="AnimatorControllerException"/>.
    /// Messages name the file by its path under content/ ("Animations/Chest.animator.json") when it lies there.
    /// </summary>
    public static AnimatorController Load(string fullPath)
    {
        string name = ContentRelativeName(fullPath);
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimatorControllerException($"{name}: cannot read the controller: {e.Message}", e);
        }
        return Parse(text, name);
    }

    private static string ContentRelativeName(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        for (var dir = Path.GetDirectoryName(full); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (Path.GetFileName(dir) == "content")
                return Path.GetRelativePath(dir, full).Replace('\\', '/');
        }
        return full;
    }

    public override string ToString() => Name;
}
