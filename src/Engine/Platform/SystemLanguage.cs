namespace Lobcar.Engine.Platform;

/// <summary>
/// The language the player's system runs in, as far as the game distinguishes languages;
/// everything else is <see cref="Other"/>.
/// </summary>
public enum SystemLanguage
{
    Other,
    English,
    Russian,
    Ukrainian,
    Dutch,
    German,
    French,
    Spanish,
    Portuguese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    Italian,
}
