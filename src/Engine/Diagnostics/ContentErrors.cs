namespace Lobcar.Engine.Diagnostics;

/// <summary>
/// Where loaders report content the game cannot run without (the main scene, a level, a sound, a font,
/// a settings file) that failed to load. The host looks here after start-up and after each frame and,
/// instead of playing on with something missing, stops with a message naming the file. The first
/// report is the one shown; later ones are logged only. A reset of the engine's static state forgets them.
/// </summary>
public static class ContentErrors
{
    private static ContentError? _first;

    static ContentErrors()
    {
        EngineStatics.Register(static () => _first = null);
    }

    /// <summary>The first content error of this run, or null while all content loaded.</summary>
    public static ContentError? First => _first;

    /// <summary>Records that <paramref name="file"/> could not be loaded, and logs <paramref name="message"/> (a sentence that names the file) as an error.</summary>
    public static void Report(string file, string message)
    {
        _first ??= new ContentError(file, message);
        Log.Error(message);
    }
}
