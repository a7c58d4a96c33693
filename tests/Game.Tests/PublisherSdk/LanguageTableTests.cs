/*
 * Pins the built-in language tables by row count, code pattern, sample rows and order, so that a
 * lost, doubled or altered row shows up. The tests only read the static tables and can run in any
 * order. The last one joins the tables to the parser: each tag they list must parse strictly and
 * print back unchanged.
 */
using Game.PublisherSdk.UI.Localization;

namespace Game.Tests.PublisherSdk;

/// <summary>The built-in language tables as shipped in the game assembly: their sizes, sample rows and invariants.</summary>
public class LanguageTableTests
{
    /// <summary>
    /// The sample rows below would not notice a missing row elsewhere in a table; the counts do.
    /// </summary>
    [Fact]
    public void Tables_have_their_sizes()
    {
        Assert.Equal(184, ZunLanguageData.ZUNIso639.Count);
        Assert.Equal(9, ZunLanguageData.ZUNDeprecatedIso639.Count);
        Assert.Equal(182, ZunLanguageData.ZUNIso15924.Count);
        Assert.Equal(249, ZunLanguageData.ZUNIso3166.Count);
        Assert.Equal(33, ZunLanguageData.ZUNM49.Count);
        Assert.Equal(12, ZunLanguageData.ZunLanguageMapping.Count);
        Assert.Equal(23, ZunLanguageData.ZunSupportedLanguageData.Count);
        Assert.Equal(31, ZunLanguageData.ZunSceLangParamMapping.Count);
        Assert.Equal(29, ZunLanguageData.ZunSteamLanguage.Count);
    }

    [Fact]
    public void Codes_are_distinct_and_in_the_tables_case()
    {
        // As many distinct codes as rows means no code occurs twice, so a lookup by code can find
        // only one row.
        Assert.Equal(184, ZunLanguageData.ZUNIso639.Select(r => r.Alpha2).Distinct().Count());
        Assert.All(ZunLanguageData.ZUNIso639, r => Assert.Matches("^[a-z]{2}$", r.Alpha2));
        Assert.All(ZunLanguageData.ZUNIso639, r => Assert.Matches("^[a-z]{3}$", r.Alpha3));
        Assert.Equal(249, ZunLanguageData.ZUNIso3166.Select(r => r.Alpha2).Distinct().Count());
        Assert.Equal(249, ZunLanguageData.ZUNIso3166.Select(r => r.CountryCode).Distinct().Count());
        // Country numbers are text of three digits, so leading zeros count: Antarctica is "010",
        // not 10.
        Assert.All(ZunLanguageData.ZUNIso3166, r => Assert.Matches("^[0-9]{3}$", r.CountryCode));
        Assert.Equal(182, ZunLanguageData.ZUNIso15924.Distinct().Count());
        Assert.All(ZunLanguageData.ZUNIso15924, s => Assert.Matches("^[A-Z][a-z]{3}$", s));
        // Every M49 code a country names is an area of the table.
        var areas = ZunLanguageData.ZUNM49.ToHashSet();
        // An empty code means the country names no area at that level and is left out of the
        // check; Antarctica has none at all, and the United States has no intermediate region.
        Assert.All(ZunLanguageData.ZUNIso3166, r => Assert.All(
            new[] { r.RegionCode, r.SubRegionCode, r.IntermediateRegionCode }.Where(c => c != ""),
            c => Assert.Contains(c, areas)));
    }

    [Fact]
    public void Language_rows_carry_the_bibliographic_codes_of_twenty_languages()
    {
        // An empty Alpha3B marks a language without a separate bibliographic code. ToDictionary
        // would throw if a two-letter code came twice.
        var withB = ZunLanguageData.ZUNIso639.Where(r => r.Alpha3B != "").ToDictionary(r => r.Alpha2, r => r.Alpha3B);
        Assert.Equal(20, withB.Count);
        Assert.Equal("ger", withB["de"]);
        Assert.Equal("chi", withB["zh"]);
        Assert.Equal("wel", withB["cy"]);
        Assert.Contains(ZunLanguageData.ZUNIso639, r => r.Alpha2 == "bh");
        // in, iw, ji, jw and mo are found in the table of deprecated codes instead; sh is in
        // neither.
        Assert.DoesNotContain(ZunLanguageData.ZUNIso639, r => r.Alpha2 is "in" or "iw" or "ji" or "jw" or "mo" or "sh");
        Assert.Equal("eng", ZunLanguageData.ZUNIso639.Single(r => r.Alpha2 == "en").Alpha3);
    }

    /// <summary>
    /// The last three columns go from the widest area to the narrowest. Angola has all three: 002,
    /// then 202, then 017. China stops at the second, and Antarctica has none.
    /// </summary>
    [Theory]
    [InlineData("AQ", "ATA", "010", "", "", "")]
    [InlineData("TW", "TWN", "158", "142", "030", "")]
    [InlineData("GG", "GGY", "831", "150", "154", "830")]
    [InlineData("JE", "JEY", "832", "150", "154", "830")]
    [InlineData("AO", "AGO", "024", "002", "202", "017")]
    [InlineData("AI", "AIA", "660", "019", "419", "029")]
    [InlineData("US", "USA", "840", "019", "021", "")]
    [InlineData("AR", "ARG", "032", "019", "419", "005")]
    [InlineData("CN", "CHN", "156", "142", "030", "")]
    public void Country_rows(string alpha2, string alpha3, string numeric, string region, string sub, string intermediate)
    {
        var row = ZunLanguageData.ZUNIso3166.Single(r => r.Alpha2 == alpha2);
        // Comparing the row as one tuple makes a failure show all its values together.
        Assert.Equal((alpha3, numeric, region, sub, intermediate),
            (row.Alpha3, row.CountryCode, row.RegionCode, row.SubRegionCode, row.IntermediateRegionCode));
    }

    [Fact]
    public void Small_tables_in_their_order()
    {
        // The whole sequence is compared, so a changed order fails as well as a changed code.
        Assert.Equal(new[] { "001", "002", "015", "202", "011", "014", "017", "018", "010", "019", "003", "021", "419",
            "005", "013", "029", "142", "030", "034", "035", "143", "145", "150", "039", "151", "154", "830", "155", "009",
            "053", "054", "057", "061" }, ZunLanguageData.ZUNM49);
        Assert.Equal(new[] { "en", "en-US", "zh-Hans", "zh-Hant", "ja", "ko", "th", "fr", "de", "ru", "es", "es-MX", "tr",
            "id", "hi", "ms", "vi", "ar", "it", "pl", "pt", "pt-BR", "ur" }, ZunLanguageData.ZunSupportedLanguageData);
        Assert.Equal("in,iw,ji,jw,jaw,mo,mol,scc,vn",
            string.Join(",", ZunLanguageData.ZUNDeprecatedIso639.Select(r => r.Deprecated)));
        // Rows are picked by position here, so inserting a row before index 23 breaks this check.
        Assert.Equal(("latam", "es-419"), (ZunLanguageData.ZunSteamLanguage[23].Code, ZunLanguageData.ZunSteamLanguage[23].Bcp47));
        Assert.Equal("arabic", ZunLanguageData.ZunSteamLanguage[0].Code);
        // Qaaa and Qabx are the two ends of the private-use range of ISO 15924. Single also
        // requires that no other code starts with Q and ends with a.
        Assert.Equal("Qaaa", ZunLanguageData.ZUNIso15924.Single(s => s.StartsWith('Q') && s.EndsWith('a')));
        Assert.Contains("Qabx", ZunLanguageData.ZUNIso15924);
        // Each region maps to exactly one language, so Languages[0] in the next check is the whole
        // list.
        Assert.All(ZunLanguageData.ZunLanguageMapping, r => Assert.Single(r.Languages));
        Assert.Equal("zh-Hant", ZunLanguageData.ZunLanguageMapping.Single(r => r.Region == "TW").Languages[0]);
    }

    /// <summary>
    /// The constants serve directly as indexes into the mapping, so its order must follow their
    /// values.
    /// </summary>
    [Theory]
    [InlineData(ZunLanguageData.ZUN_SCE_SYSTEM_PARAM_LANG_JAPANESE, "ja")]
    [InlineData(ZunLanguageData.ZUN_SCE_SYSTEM_PARAM_LANG_PORTUGUESE_PT, "pt-PT")]
    [InlineData(ZunLanguageData.ZUN_SCE_SYSTEM_PARAM_LANG_SPANISH_LA, "es-419")]
    [InlineData(ZunLanguageData.ZUN_SCE_SYSTEM_PARAM_LANG_UKRAINIAN, "uk")]
    public void Console_numbers_name_their_tags(int number, string tag) =>
        Assert.Equal(tag, ZunLanguageData.ZunSceLangParamMapping[number]);

    [Fact]
    public void Every_table_tag_parses_strictly()
    {
        var tags = ZunLanguageData.ZunSupportedLanguageData
            .Concat(ZunLanguageData.ZunSceLangParamMapping)
            .Concat(ZunLanguageData.ZunSteamLanguage.Select(r => r.Bcp47))
            .Concat(ZunLanguageData.ZunLanguageMapping.SelectMany(r => r.Languages));
        // A tag that fails to parse gives null and so differs from its text. One in the wrong case
        // fails too: "pt-br" would print as pt-BR.
        Assert.All(tags, t => Assert.Equal(t, FZunBcp47Converter<FZunBcp47Data>.ParseFromBcp47String(t)?.ToString()));
    }
}
