/*
 * Checks that SystemLanguages.FromCultureName accepts both hyphenated names and the underscore
 * form with an encoding suffix, as in de_AT.UTF-8.
 */
using Lobcar.Engine.Platform;

namespace Lobcar.Engine.Tests.Platform;

public class SystemLanguagesTests
{
    /// <summary>
    /// Chinese is the one language here split in two: CN or Hans gives simplified, TW, HK or Hant
    /// traditional. Unlisted, empty and null names give Other instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("de_AT.UTF-8", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("sv-SE", SystemLanguage.Other)]
    [InlineData("C", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Other)]
    [InlineData(null, SystemLanguage.Other)]
    public void CultureName_GivesTheGamesLanguage(string? name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCultureName(name));
}
