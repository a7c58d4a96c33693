/*
 * Passes language strings, console numbers and parsed tags to ZunLanguageConverter and checks
 * which supported tag comes back, with "en" for input that leads to none. The converter is static,
 * so its supported list, region mapping and default are shared by the tests. The update test
 * therefore makes only calls that must be refused, and the other tests see the built-in settings
 * in whatever order they run. The last test checks the single match rules on parsed tags.
 */
using Game.PublisherSdk.UI.Localization;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK language converter: any language string to one of the 23 supported tags.</summary>
public class LanguageConverterTests
{
    /// <summary>
    /// The region can choose a variant or be dropped: en-PR and en-VI become en-US, while en-GB
    /// falls back to plain en. Chinese needs a script or a region to be placed, so zh-HK gives
    /// zh-Hant but bare zh gives the default. Old codes are replaced first: in-ID becomes id, while
    /// iw-IL becomes Hebrew, which is not supported, and so ends as en.
    /// </summary>
    [Theory]
    [InlineData("en_US", "en-US")]
    [InlineData("en-GB", "en")]
    [InlineData("en-PR", "en-US")]
    [InlineData("english", "en")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh_TW", "zh-Hant")]
    [InlineData("zh-HK", "zh-Hant")]
    [InlineData("zh-Hant-HK", "zh-Hant")]
    [InlineData("zh", "en")]
    [InlineData("schinese", "zh-Hans")]
    [InlineData("es-MX", "es-MX")]
    [InlineData("es-AR", "es-MX")]
    [InlineData("es-419", "es-MX")]
    [InlineData("latam", "es-MX")]
    [InlineData("es-ES", "es")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt-PT", "pt")]
    [InlineData("ja_JP", "ja")]
    [InlineData("in-ID", "id")]
    [InlineData("iw-IL", "en")]
    [InlineData("nl-NL", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("zh-Hans-SG", "zh-Hans")]
    [InlineData("zh-SG", "zh-Hans")]
    [InlineData("en-VI", "en-US")]
    [InlineData("ko-KR", "ko")]
    [InlineData("klingon", "en")]
    public void Language_strings(string? input, string expected) =>
        Assert.Equal(expected, ZunLanguageConverter.ZunGetLanguage(input));

    /// <summary>
    /// The number is first turned into a tag and then matched like a string: 20 is es-419, which
    /// leads to es-MX. 99 lies outside the table of 31 and gives the default.
    /// </summary>
    [Theory]
    [InlineData(20, "es-MX")]
    [InlineData(7, "pt")]
    [InlineData(99, "en")]
    [InlineData(10, "zh-Hant")]
    public void Console_numbers(int number, string expected) =>
        Assert.Equal(expected, ZunLanguageConverter.ZunGetLanguage(number));

    [Fact]
    public void Other_entries()
    {
        Assert.Equal("es-MX", ZunLanguageConverter.ZunGetLanguage("es", "AR"));
        Assert.Equal("en-US", ZunLanguageConverter.ZunGetLanguageFromBcp47String("en-US"));
        // This entry parses strictly, so the underscore makes the whole tag fail and the default
        // comes back, where ZunGetLanguage would give en-US.
        Assert.Equal("en", ZunLanguageConverter.ZunGetLanguageFromBcp47String("en_US"));
        Assert.Equal("en", ZunLanguageConverter.ZunGetLanguageFromZUNBcp47Data(null));
        // ZunGetBcp47String returns the parsed tag itself, not narrowed to a supported one, and
        // null instead of the default when nothing parses.
        Assert.Equal("zh-Hans-CN", ZunLanguageConverter.ZunGetBcp47String("zh_hans_cn"));
        Assert.Null(ZunLanguageConverter.ZunGetBcp47String("korean"));
        Assert.Equal("es-419", ZunLanguageConverter.ZunGetBcp47String(20));
        Assert.True(ZunLanguageConverter.IsZunLanguageConverterInitialized());
    }

    /// <summary>
    /// Accepts a two-letter country code in either case or an M49 area number. 840 is refused
    /// because it is the numeric code of a country, not an area.
    /// </summary>
    [Theory]
    [InlineData("us", "US")]
    [InlineData("419", "419")]
    [InlineData("4190", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("840", null)]
    [InlineData("XX", null)]
    public void Region_codes(string? input, string? expected) =>
        Assert.Equal(expected, FZunBcp47DataEx.GetValidRegionCode(input));

    /// <summary>
    /// Asks for the exact tag, without the matching a conversion does: es-AR converts to es-MX but
    /// is not itself supported.
    /// </summary>
    [Theory]
    [InlineData("es-MX", true)]
    [InlineData("zh-Hant", true)]
    [InlineData("en", true)]
    [InlineData("es-AR", false)]
    [InlineData("zh", false)]
    [InlineData("pt-PT", false)]
    public void Supported_languages(string tag, bool supported) =>
        Assert.Equal(supported, ZunLanguageConverter.ZunIsSupportedLanguage(
            FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(tag)));

    [Fact]
    public void Failed_updates_keep_the_state()
    {
        Assert.False(ZunLanguageConverter.ZunUpdateSupportedLanguage(null));
        // One unusable tag refuses the whole list, although "en" alone would be fine.
        Assert.False(ZunLanguageConverter.ZunUpdateSupportedLanguage(new[] { "en", "xx-YY" }));
        Assert.False(ZunLanguageConverter.ZunUpdateLanguageMapping(null));
        Assert.False(ZunLanguageConverter.ZunUpdateLanguageMapping(new Dictionary<string, IReadOnlyList<string>> { ["ZZ"] = new[] { "en" } }));
        // The dictionary keeps "us" and "US" as two keys, but they name the same region, so the
        // mapping is refused as a duplicate.
        Assert.False(ZunLanguageConverter.ZunUpdateLanguageMapping(new Dictionary<string, IReadOnlyList<string>>
            { ["us"] = new[] { "en-US" }, ["US"] = new[] { "en-US" } }));
        // nl is a real language but not among the supported ones, and the default must be one of
        // those.
        Assert.False(ZunLanguageConverter.ZunUpdateDefaultLanguage("nl"));
        Assert.False(ZunLanguageConverter.ZunUpdateDefaultLanguage("bogus"));
        // These two results depend on the region mapping and on the default, so they would change
        // if a refused update had been partly applied.
        Assert.Equal("en-US", ZunLanguageConverter.ZunGetLanguage("en-PR"));
        Assert.Equal("en", ZunLanguageConverter.ZunGetLanguage("nl"));
    }

    [Fact]
    public void Match_rules()
    {
        static FZunBcp47DataEx P(string s) => FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(s)!;
        // Argentina lies in area 419, so es-AR matches es-419. The rule works from country to
        // area: es without a region does not match, and neither does another country such as MX.
        Assert.True(P("es-AR").CheckMatchTwoByRegionCode(P("es-419")));
        Assert.True(P("es-419").CheckMatchTwoByRegionCode(P("es-419")));
        Assert.False(P("es").CheckMatchTwoByRegionCode(P("es-419")));
        Assert.False(P("es-AR").CheckMatchTwoByRegionCode(P("es-MX")));
        // The script rule ignores the region, so HK on one side does no harm.
        Assert.True(P("zh-Hant-HK").CheckMatchTwoByScriptCode(P("zh-Hant")));
        Assert.True(P("zh-Hant-HK").CheckMatchThree(P("zh-Hant-HK")));
        // The rule of three needs language, script and region to be present, so a tag without a
        // region fails even against itself.
        Assert.False(P("zh-Hant").CheckMatchThree(P("zh-Hant")));
        Assert.True(P("en-GB").CheckMatchOne(P("en")));
        // Parsing puts both tags in the same case before they are compared; a region on one side
        // only makes them unequal.
        Assert.True(P("en-US").IsEqual(P("EN-us")));
        Assert.False(P("en-US").IsEqual(P("en")));
    }
}
