/*
 * Checks how a count chooses the form of a word, first through the category rule alone and then
 * through texts looked up with GetPlural. PluralOf maps a language and a count to a category, and
 * GetPlural returns the pattern for that category with its {0} still unfilled, so the tests put
 * the number in themselves. The table tests set up a HeadlessHost, bring in their own JSON table
 * where they need one, then set the static CurrentLanguage before any lookup. Faults found in a
 * table do not throw but gather in host.Problems.
 */
using System.Globalization;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using static Lobcar.Game.Presentation.Localization;
using ContentWithTable = Lobcar.Game.Tests.Presentation.LocalizationDictionaryTests.ContentWithTable;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>Words said with a count take the form their language's plural rules give that count.</summary>
public sealed class PluralTests
{
    /// <summary>
    /// Russian goes by the last digits: 21 and 101 end in 1 and take One, while 11 and 111 end in
    /// 11 and take Many; likewise 22 is Few but 12 is Many. The sign is ignored, so -1 counts as 1.
    /// French and Brazilian Portuguese treat 0 as One, and an exact million is Many in the Romance
    /// rows, while 1,000,001 falls back to Other.
    /// </summary>
    [Theory]
    [InlineData(Languages.EN, 1, PluralCategory.One)]
    [InlineData(Languages.EN, 0, PluralCategory.Other)]
    [InlineData(Languages.EN, 2, PluralCategory.Other)]
    [InlineData(Languages.EN, 21, PluralCategory.Other)]
    [InlineData(Languages.DE, 1, PluralCategory.One)]
    [InlineData(Languages.RU, 1, PluralCategory.One)]
    [InlineData(Languages.RU, 21, PluralCategory.One)]
    [InlineData(Languages.RU, 101, PluralCategory.One)]
    [InlineData(Languages.RU, -1, PluralCategory.One)]
    [InlineData(Languages.RU, 2, PluralCategory.Few)]
    [InlineData(Languages.RU, 4, PluralCategory.Few)]
    [InlineData(Languages.RU, 22, PluralCategory.Few)]
    [InlineData(Languages.RU, 0, PluralCategory.Many)]
    [InlineData(Languages.RU, 5, PluralCategory.Many)]
    [InlineData(Languages.RU, 11, PluralCategory.Many)]
    [InlineData(Languages.RU, 12, PluralCategory.Many)]
    [InlineData(Languages.RU, 14, PluralCategory.Many)]
    [InlineData(Languages.RU, 111, PluralCategory.Many)]
    [InlineData(Languages.FR, 0, PluralCategory.One)]
    [InlineData(Languages.FR, 1, PluralCategory.One)]
    [InlineData(Languages.FR, 2, PluralCategory.Other)]
    [InlineData(Languages.FR, 1_000_000, PluralCategory.Many)]
    [InlineData(Languages.PT_BR, 0, PluralCategory.One)]
    [InlineData(Languages.PT_EU, 0, PluralCategory.Other)]
    [InlineData(Languages.ES_EU, 2_000_000, PluralCategory.Many)]
    [InlineData(Languages.ES_LATAM, 1_000_001, PluralCategory.Other)]
    [InlineData(Languages.IT, 1, PluralCategory.One)]
    [InlineData(Languages.IT, 3_000_000, PluralCategory.Many)]
    [InlineData(Languages.JA, 1, PluralCategory.Other)]
    [InlineData(Languages.ZHS, 1, PluralCategory.Other)]
    [InlineData(Languages.KO, 2, PluralCategory.Other)]
    public void Count_GivesItsLanguagesPluralForm(Languages language, long count, PluralCategory expected)
    {
        Assert.Equal(expected, PluralOf(language, count));
        // The category must also be among those listed for the language, so that the rule and the
        // list cannot drift apart for these rows.
        Assert.Contains(expected, PluralCategoriesOf(language));
    }

    [Theory]
    [InlineData(Languages.EN, "1 Flip", "2 Flips", "5 Flips")]
    [InlineData(Languages.DE, "1 Flip", "2 Flips", "5 Flips")]
    [InlineData(Languages.FR, "1 Salto", "2 Saltos", "5 Saltos")]
    [InlineData(Languages.JA, "1回フリップ", "2回フリップ", "5回フリップ")] // no plural forms: one text for every count
    public void ShippedTable_CountsFlipsInTheFormThatAgrees(Languages language, string one, string two, string five)
    {
        using var host = new HeadlessHost();
        CurrentLanguage = language;

        // The number is used twice, once to choose the pattern and once to fill it. The invariant
        // culture keeps the result independent of the machine's settings.
        string Counted(int n) => string.Format(CultureInfo.InvariantCulture, GetPlural("flips_count", n), n);
        Assert.Equal((one, two, five), (Counted(1), Counted(2), Counted(5)));
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void Russian_HasThreeFormsForWholeCounts_AndAWordWithOneTextKeepsIt()
    {
        // The Russian "other" text equals the "few" text, but no whole count reaches it; it serves
        // lookups made without a count. The second word has a plain string instead of an object of
        // forms.
        const string json = """
            { "Version": "test", "Words": [
              { "Key": "coins_count", "EN": { "one": "{0} coin", "other": "{0} coins" },
                "RU": { "one": "{0} монета", "few": "{0} монеты", "many": "{0} монет", "other": "{0} монеты" } },
              { "Key": "lvl", "EN": "Level", "RU": "Уровень" }
            ] }
            """;
        // Declared before the host, so it is disposed after it.
        using var content = new ContentWithTable(json);
        using var host = new HeadlessHost();
        content.Use();
        CurrentLanguage = Languages.RU;

        string Counted(int n) => string.Format(CultureInfo.InvariantCulture, GetPlural("coins_count", n), n);
        // 11 ends in 11 and takes "many" although 21 takes "one"; 24 ends in 4 and takes "few";
        // 100 ends in 0 and takes "many".
        Assert.Equal(
            new[] { "1 монета", "3 монеты", "5 монет", "11 монет", "21 монета", "24 монеты", "100 монет" },
            new[] { 1, 3, 5, 11, 21, 24, 100 }.Select(Counted));
        Assert.Equal("{0} монеты", GetTranslate("coins_count")); // asked without a count: the Other form
        // A word with a single text ignores the count, and an unknown key comes back as itself;
        // neither is reported as a problem.
        Assert.Equal("Уровень", GetPlural("lvl", 5));
        Assert.Equal("no_such_key", GetPlural("no_such_key", 5));
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void FaultyPluralForms_AreNamed_AndAFormTheTableLeavesOutIsOther()
    {
        // Three faults in one word: English lacks "other", and Russian has an unknown form name
        // and a number where the text of "few" belongs.
        const string json = """
            { "Version": "test", "Words": [
              { "Key": "coins_count", "EN": { "one": "{0} coin" }, "RU": { "one": "{0} монета", "two": "?", "few": 3, "other": "{0} монет" } }
            ] }
            """;
        using var content = new ContentWithTable(json);
        using var host = new HeadlessHost();
        content.Use();
        CurrentLanguage = Languages.RU;

        // A sound form stays usable next to faulty ones in the same word.
        Assert.Equal("{0} монета", GetPlural("coins_count", 1));
        Assert.Equal("{0} монет", GetPlural("coins_count", 3)); // the few form was skipped
        Assert.Contains(host.Problems, p => p.Contains("\"coins_count\": \"EN\" has no \"other\" form"));
        Assert.Contains(host.Problems, p => p.Contains("unknown plural form \"two\""));
        Assert.Contains(host.Problems, p => p.Contains("the \"few\" form is not a string"));
    }
}
