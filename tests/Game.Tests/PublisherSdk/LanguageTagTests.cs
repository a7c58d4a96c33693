/*
 * Exercises the tag parser through its three inputs: strict BCP 47 text, loose language strings,
 * and console numbers. The static converter returns a new tag or null, which the Strict and
 * Lenient helpers turn into printed text or null; an FZunBcp47Data can also parse into itself and
 * report success as a bool. Later tests go below that, to the splitting into tokens, the table
 * lookups that recognise them, and the equality of table rows.
 */
using Game.PublisherSdk.UI.Localization;

namespace Game.Tests.PublisherSdk;

/// <summary>The language tag parser: strict BCP 47, lenient language strings and console numbers.</summary>
public class LanguageTagTests
{
    /// <summary>
    /// Null means that the parse was refused, so one comparison covers both the outcome and the
    /// printed form.
    /// </summary>
    private static string? Strict(string? text) => FZunBcp47Converter<FZunBcp47Data>.ParseFromBcp47String(text)?.ToString();

    private static string? Lenient(string? text) => FZunBcp47Converter<FZunBcp47Data>.ParseFromLanguageString(text)?.ToString();

    /// <summary>
    /// Each part gets its own case: language lower, script with a capital, country upper. Old codes
    /// are replaced, as iw by he, and three-letter codes are shortened, including the bibliographic
    /// ger to de.
    /// </summary>
    [Theory]
    [InlineData("en", "en")]
    [InlineData("zh-Hans-CN", "zh-Hans-CN")]
    [InlineData("EN-us", "en-US")]
    [InlineData("ZH-HANT", "zh-Hant")]
    [InlineData("es-419", "es-419")]
    [InlineData("zh-Hans-419", "zh-Hans-419")]
    [InlineData("iw", "he")]
    [InlineData("jaw", "jv")]
    [InlineData("vn", "vi")]
    [InlineData("eng", "en")]
    [InlineData("ger", "de")]
    public void Strict_parses(string input, string expected) => Assert.Equal(expected, Strict(input));

    /// <summary>
    /// One bad part fails the whole tag. That covers an empty part ("en-"), parts out of order
    /// ("en-US-Latn"), a repeated script, an underscore, codes missing from the tables such as XX
    /// or 999, and a three-letter country such as USA.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("-US")]
    [InlineData("en-")]
    [InlineData("en-US-Latn")]
    [InlineData("en-Latn-US-x1")]
    [InlineData("en-Qabc")]
    [InlineData("en-XX")]
    [InlineData("en-999")]
    [InlineData("en-abc")]
    [InlineData("en-USA")]
    [InlineData("tlh")]
    [InlineData("en_US")]
    [InlineData("en-Latn-Latn")]
    public void Strict_failures(string? input) => Assert.Null(Strict(input));

    [Fact]
    public void Strict_parts()
    {
        var tag = FZunBcp47Converter<FZunBcp47Data>.ParseFromBcp47String("zh-Hans-CN")!;
        // In these strict tags the region is either a country or an area number: CN fills the
        // country code here, and 419 fills the area code below.
        Assert.Equal(("zh", "Hans", "CN", (string?)null), (tag.GetLanguageCode(), tag.GetScriptCode(), tag.GetCountryCode(), tag.GetAreaCode()));
        var area = FZunBcp47Converter<FZunBcp47Data>.ParseFromBcp47String("es-419")!;
        Assert.Equal(("es", (string?)null, (string?)null, "419"), (area.GetLanguageCode(), area.GetScriptCode(), area.GetCountryCode(), area.GetAreaCode()));
        var bare = FZunBcp47Converter<FZunBcp47Data>.ParseFromBcp47String("en")!;
        Assert.True(bare.IsValid());
        // The chain is null only if script, country and area are all null.
        Assert.Null(bare.GetScriptCode() ?? bare.GetCountryCode() ?? bare.GetAreaCode());
    }

    /// <summary>
    /// Either separator works, or none where letters meet digits, as in es419. A known language
    /// name decides the result and the rest is dropped, so french_CA is fr. Numeric country codes
    /// are understood: eng-840 is en-US. A lone BR is read as the language br, since the first part
    /// is the language.
    /// </summary>
    [Theory]
    [InlineData("en_US", "en-US")]
    [InlineData("ja_JP", "ja-JP")]
    [InlineData("es-ES", "es-ES")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("zh_Hans_CN", "zh-Hans-CN")]
    [InlineData("eng-840", "en-US")]
    [InlineData("french", "fr")]
    [InlineData("SCHINESE", "zh-Hans")]
    [InlineData("french_CA", "fr")]
    [InlineData("latam", "es-419")]
    [InlineData("in-ID", "id-ID")]
    [InlineData("es419", "es-419")]
    [InlineData("BR", "br")]
    public void Lenient_parses(string input, string expected) => Assert.Equal(expected, Lenient(input));

    /// <summary>
    /// None of these yields a language: an unknown name, digits alone, nothing at all, only
    /// separators, or letters outside the Latin alphabet.
    /// </summary>
    [Theory]
    [InlineData("korean")]
    [InlineData("123")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("--__")]
    [InlineData("日本語")]
    public void Lenient_failures(string? input) => Assert.Null(Lenient(input));

    /// <summary>
    /// The number is a position in a table of 31 tags, so 0 to 30 are valid; a number on either
    /// side gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData(20, "es-419")]
    [InlineData(30, "uk")]
    [InlineData(0, "ja")]
    [InlineData(31, null)]
    [InlineData(-1, null)]
    public void Console_numbers(int number, string? expected) =>
        Assert.Equal(expected, FZunBcp47Converter<FZunBcp47Data>.ParseFromSceLanguageCode(number)?.ToString());

    [Fact]
    public void Language_and_region_pair_is_a_lenient_parse()
    {
        Assert.Equal("pt-BR", FZunBcp47Converter<FZunBcp47Data>.ParseFromLanguageAndRegionCode("pt", "BR")?.ToString());
        // The region may be missing, and the language then stands alone; with both missing there
        // is nothing to parse.
        Assert.Equal("fr", FZunBcp47Converter<FZunBcp47Data>.ParseFromLanguageAndRegionCode("fr", null)?.ToString());
        Assert.Null(FZunBcp47Converter<FZunBcp47Data>.ParseFromLanguageAndRegionCode(null, null));
    }

    [Fact]
    public void A_failed_parse_leaves_the_tag_as_it_was()
    {
        var tag = new FZunBcp47Data();
        Assert.Null(tag.ToString());
        Assert.True(tag.ParseFromBcp47String("pt-BR"));
        // "en" is valid on its own, yet the unknown country refuses the tag as a whole and the
        // language is not taken over.
        Assert.False(tag.ParseFromBcp47String("en-XX"));
        Assert.False(tag.ParseFromLanguageString("korean"));
        // 31 is one past the last console number. After three failures by three different inputs,
        // the tag must still be pt-BR.
        Assert.False(tag.ParseFromSceLanguageCode(31));
        Assert.Equal("pt-BR", tag.ToString());
    }

    [Fact]
    public void Tokens_and_character_classes()
    {
        Assert.Equal(new[] { "en", "US" }, FZunBcp47Data.GetTokenArray("en_US")!.Select(t => t.Str));
        // No separator is needed: the change from letters to digits starts a new token, and each
        // token carries its character class.
        var es = FZunBcp47Data.GetTokenArray("es419")!;
        Assert.Equal(new[] { ("es", FZunBcp47Data.EStringType.EST_Alphabet), ("419", FZunBcp47Data.EStringType.EST_Number) },
            es.Select(t => (t.Str, t.Type)));
        Assert.Equal(new[] { "zh", "Hant", "HK" }, FZunBcp47Data.GetTokenArray("zh-Hant-HK")!.Select(t => t.Str));
        Assert.Null(FZunBcp47Data.GetTokenArray(""));
        Assert.Equal(FZunBcp47Data.EStringType.EST_Other, FZunBcp47Data.CheckTokenCharType('é'));
        // Position 5 lies beyond the two characters of "en"; the answer is EST_NotDefined, not an
        // exception.
        var pos = 5;
        Assert.Equal(FZunBcp47Data.EStringType.EST_NotDefined, FZunBcp47Data.CheckTokenStringType("en".ToCharArray(), ref pos));
        // The strict splitter keeps the empty part between two hyphens, so the gap stays visible
        // to the code that uses the parts.
        Assert.Equal(new[] { "a", "", "b" }, FZunBcp47Data.Bcp47StringToBcp47SubtagArray("a--b"));
    }

    [Fact]
    public void Country_lookup_by_numeric_code_and_m49_by_number()
    {
        static FZunBcp47Data.FToken T(string s, FZunBcp47Data.EStringType t) => new(s, t);
        // The same lookup accepts the number 840 and the three-letter usa in any case, but a token
        // of mixed characters finds nothing.
        Assert.Equal("US", FZunBcp47Data.FindFromIso3166(T("840", FZunBcp47Data.EStringType.EST_Number))?.Alpha2);
        Assert.Equal("US", FZunBcp47Data.FindFromIso3166(T("usa", FZunBcp47Data.EStringType.EST_Alphabet))?.Alpha2);
        Assert.Null(FZunBcp47Data.FindFromIso3166(T("U1", FZunBcp47Data.EStringType.EST_Other)));
        Assert.Equal("419", FZunBcp47Data.FindFromM49(T("419", FZunBcp47Data.EStringType.EST_Number)));
        // 840 is a country's number, and the area table holds only areas such as 419.
        Assert.Null(FZunBcp47Data.FindFromM49(T("840", FZunBcp47Data.EStringType.EST_Number)));
        Assert.Equal("Hans", FZunBcp47Data.FindFromIso15924(T("HANS", FZunBcp47Data.EStringType.EST_Alphabet)));
    }

    [Fact]
    public void Printing_prefers_the_country_to_the_area()
    {
        // Only the lenient parse can give a tag both: es, US, then the area 419.
        var tag = FZunBcp47Converter<FZunBcp47Data>.ParseFromLanguageString("es-US-419")!;
        Assert.Equal(("US", "419"), (tag.GetCountryCode(), tag.GetAreaCode()));
        // The tag keeps both regions, but only the country is printed, so the area cannot be
        // recovered from the text.
        Assert.Equal("es-US", tag.ToString());
    }

    [Fact]
    public void Table_rows_compare_by_their_two_letter_code()
    {
        var en = ZunLanguageData.ZUNIso639.Single(r => r.Alpha2 == "en");
        // Only the two-letter code counts: the differing three-letter code is ignored, while "EN"
        // against "en" makes the rows unequal. Equals with an object of another type is false,
        // even for the string "en".
        Assert.True(en == new FZunIso639("en", "xxx", ""));
        Assert.True(en != new FZunIso639("EN", "eng", ""));
        Assert.False(en.Equals("en"));
    }
}
