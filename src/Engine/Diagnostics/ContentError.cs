namespace Lobcar.Engine.Diagnostics;

/// <summary>A piece of content the game cannot run without that failed to load: the file (or resource path) and a sentence, naming it, that says what is wrong.</summary>
public sealed record ContentError(string File, string Message);
