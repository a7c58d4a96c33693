/*
 * Tests how LocalizationManager loads its text table and looks up keys, languages and
 * placeholders. Most tests go through Load, which registers a JSON asset, starts the asynchronous
 * Init and steps frames until its callback comes; the lookups that follow read the static table it
 * left. Before a load, and after a failed first one, a lookup hands back the key itself. The last
 * test reads the game's own texts in place of the small table here and checks them for gaps.
 */
using System.Reflection;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class SdkTextTests : SdkTest
{
    /// <summary>
    /// Each entry sets up one lookup case: a regional tag beside its base language, no English at
    /// all, a placeholder used twice, a null text and a value that is not an object. The last two
    /// must not stop the other entries from loading.
    /// </summary>
    private const string Texts = """
        {
          "GREETING": { "en": "Hello", "ko": "안녕하세요", "en-US": "Howdy" },
          "KO_ONLY": { "ko": "한국어" },
          "MAINTENANCE_REMAIN_DAYS": { "en": "{d} d {h} h ({d})" },
          "NULL_TEXT": { "en": null },
          "NOT_AN_OBJECT": "plain"
        }
        """;

    /// <summary>
    /// Loads the asset and returns whether a table is in place. Null registers nothing, so Init
    /// finds whatever is already there: an earlier registration, the built-in file or nothing.
    /// </summary>
    private bool Load(string? asset)
    {
        if (asset is not null) Assets.Register(LocalizationManager.FilePath, new TextAsset("Localization", asset));
        int calls = 0;
        LocalizationManager.Init(() => calls++);
        // The callback must not run inside Init itself; callers may rely on Init returning first.
        Assert.Equal(0, calls);
        Assert.True(RunUntilReal(() => calls > 0));
        // Extra frames give a second callback the chance to appear, so the count of one means once
        // and not merely at least once.
        Step(3);
        Assert.Equal(1, calls);
        return LocalizationManager.IsLoaded;
    }

    [Fact]
    public void A_lookup_before_the_texts_are_loaded_gives_the_key()
    {
        Assert.Equal("GREETING", LocalizationManager.Localise("GREETING", "en"));
        // A null key has no text of its own to give back, so the result is an empty string.
        Assert.Equal(string.Empty, LocalizationManager.Localise(null, "en"));
    }

    /// <summary>
    /// Tags are compared as written: "EN" and "en_US" find nothing although "en" and "en-US" exist.
    /// With fallback on, "fr" or null goes to the English text; where that is missing too, as for
    /// KO_ONLY, the key is returned.
    /// </summary>
    [Theory]
    [InlineData("GREETING", "ko", true, "안녕하세요")]
    [InlineData("GREETING", "fr", true, "Hello")]
    [InlineData("GREETING", "fr", false, "GREETING")]
    [InlineData("GREETING", "en-US", true, "Howdy")]
    [InlineData("GREETING", "EN", false, "GREETING")]
    [InlineData("GREETING", "en_US", false, "GREETING")]
    [InlineData("GREETING", null, true, "Hello")]
    [InlineData("KO_ONLY", "fr", true, "KO_ONLY")]
    [InlineData("KO_ONLY", "ko", false, "한국어")]
    [InlineData("NULL_TEXT", "en", true, "NULL_TEXT")]
    [InlineData("NOT_AN_OBJECT", "en", true, "NOT_AN_OBJECT")]
    [InlineData("ABSENT", "en", true, "ABSENT")]
    public void Lookups_match_tags_exactly_and_fall_back_to_english_only_when_asked(string key, string? language, bool fallback, string expected)
    {
        Assert.True(Load(Texts));
        Assert.Equal(expected, LocalizationManager.Localise(key, language, null, fallback));
    }

    /// <summary>
    /// A null value replaces its mark with nothing, so "{d}=,{h}=5" turns "{d} d {h} h ({d})" into
    /// " d 5 h ()". A pair whose mark is not in the text changes nothing, and marks without a pair
    /// stay visible.
    /// </summary>
    [Theory]
    [InlineData("{d}=2,{h}=5", "2 d 5 h (2)")]
    [InlineData("{d}=,{h}=5", " d 5 h ()")]
    [InlineData("{n}=7", "{d} d {h} h ({d})")]
    [InlineData("", "{d} d {h} h ({d})")]
    public void Placeholders_are_replaced_wherever_they_occur_in_the_order_given(string pairs, string expected)
    {
        Assert.True(Load(Texts));
        // The empty case is handled apart because splitting "" yields one empty item, which has no
        // second half for p[1] to read.
        var map = pairs.Length == 0 ? [] : pairs.Split(',').Select(p => p.Split('=')).Select(p => new KeyValuePair<string, string?>(p[0], p[1].Length == 0 ? null : p[1])).ToList();
        Assert.Equal(expected, LocalizationManager.Localise(LocalizationKey.MaintenanceRemainDays, "en", map));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"GREETING\": { \"en\": ")]
    [InlineData("[1, 2]")]
    public void A_missing_empty_or_malformed_asset_still_ends_the_init_and_keeps_the_table(string? asset)
    {
        Assert.False(Load(asset));
        Assert.Equal("GREETING", LocalizationManager.Localise("GREETING", "en"));
        // A missing and an empty asset count as not loadable, while broken JSON and a top-level
        // array count as unreadable; each group has its own log text.
        Assert.True(Logs.Contains(asset is null or "" ? "Cannot load localization file from local file system." : "Cannot read the localization file"));
    }

    [Fact]
    public void A_later_load_replaces_the_table_whole()
    {
        Assert.True(Load(Texts));
        Assets.Register(LocalizationManager.FilePath, new TextAsset("Localization", """{ "OTHER": { "en": "x" } }"""));
        // Null keeps the asset registered just above. GREETING then falls back to its key, which
        // shows that the tables are replaced and not merged.
        Assert.True(Load(null));
        Assert.Equal(("GREETING", "x"), (LocalizationManager.Localise("GREETING", "en"), LocalizationManager.Localise("OTHER", "en")));
    }

    [Theory]
    [InlineData(true, true, "NIGHT_TIME_IN_APP_MARKETING_CONSENT_AGREE")]
    [InlineData(true, false, "NIGHT_TIME_IN_APP_MARKETING_CONSENT_DISAGREE")]
    [InlineData(false, true, "IN_APP_MARKETING_CONSENT_AGREE")]
    [InlineData(false, false, "IN_APP_MARKETING_CONSENT_DISAGREE")]
    public void The_consent_toast_key_follows_night_and_agreement(bool night, bool agree, string key) =>
        Assert.Equal(key, LocalizationManager.GetInAppMarketingText(night, agree));

    [Fact]
    public void The_built_in_texts_carry_every_key_in_english_with_its_placeholders()
    {
        UseBuiltInAssets();
        Assert.True(Load(null));
        // GetRawConstantValue works on constants, so a key declared as a static readonly field
        // would make this line throw.
        var keys = typeof(LocalizationKey).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(97, keys.Count); // the SDK's 92, the in-app page's three texts and the two console legal captions
        // Fallback is off and a miss returns the key, so a text equal to its key marks a missing
        // translation.
        var untranslated = keys.Where(k => LocalizationManager.Localise(k, "en", null, false) == k).ToList();
        Assert.Empty(untranslated);
        var placeholders = new (string Key, string[] Marks)[]
        {
            (LocalizationKey.MaintenanceRemainDays, ["{d}", "{h}"]),
            (LocalizationKey.MaintenanceRemainHours, ["{n}"]),
            (LocalizationKey.MaintenanceRemainMinutes, ["{n}"]),
            (LocalizationKey.MaintenanceRemainSeconds, ["{n}"]),
            (LocalizationKey.HaidMustExistToContinue, ["{n}"]),
            (LocalizationKey.ThisPlatformAccHasLinkedHaid, ["{n}", "{m}"]),
        };
        foreach (var (key, marks) in placeholders)
            Assert.All(marks, m => Assert.Contains(m, LocalizationManager.Localise(key, "en")));
        Assert.Equal("2 d 5 h", LocalizationManager.Localise(LocalizationKey.MaintenanceRemainDays, "en", new Dictionary<string, string?> { ["{d}"] = "2", ["{h}"] = "5" }));
        // The screens' texts read in Korean; the legal tags and one consent notice in Arabic.
        string[] screens = [LocalizationKey.GeneralConfirm, LocalizationKey.GeneralCancel, LocalizationKey.LegalTitle, LocalizationKey.AgreeStart, LocalizationKey.AgreeAllAndStart,
            LocalizationKey.Mandatory, LocalizationKey.Optional, LocalizationKey.SeeDetail, LocalizationKey.MaintenanceStart, LocalizationKey.MaintenanceEnd,
            LocalizationKey.MaintenanceRemainingTime, LocalizationKey.MaintenanceUndecided, LocalizationKey.MaintenanceDetailLinkText, LocalizationKey.SurveyParticipate,
            LocalizationKey.SurveyClose, LocalizationKey.SurveyDoNotShowAgain, LocalizationKey.LoginTitle, LocalizationKey.GuestLogin, LocalizationKey.RecentLoginAccount,
            LocalizationKey.InAppMarketingConsentAgree, LocalizationKey.NightTimeInAppMarketingConsentDisagree, LocalizationKey.WebViewClose, LocalizationKey.WebViewOpenInBrowser, LocalizationKey.BrowserOpenFailed];
        // Without fallback off, a missing Korean text would come back in English and pass
        // unnoticed.
        Assert.DoesNotContain(screens, k => LocalizationManager.Localise(k, "ko", null, false) == k);
        Assert.DoesNotContain(new[] { LocalizationKey.Mandatory, LocalizationKey.Optional, LocalizationKey.InAppMarketingConsentAgree }, k => LocalizationManager.Localise(k, "ar", null, false) == k);
    }
}
