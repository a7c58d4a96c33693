/*
 * Checks the SDK's helpers for stored preferences, postponed updates, file and text-asset loading,
 * and fonts. Preference calls take effect at once, while the loaders answer through callbacks, so
 * those tests step frames until an answer arrives. The constructor sets the configuration before
 * creating the SDK object, and its client id ends the key under which a postponed version is
 * stored.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class PrefsAndResourcesTests : SdkTest
{
    public PrefsAndResourcesTests()
    {
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", ClientId = "cid" });
        ZunSDK.CreateZunSdkObject();
    }

    /// <summary>
    /// Versions are compared as exact, case-sensitive text, not by order, so "1.2.0-RC" does not
    /// hold back "1.2.0-rc". A null row stores nothing, and stored empty text behaves the same.
    /// </summary>
    [Theory]
    [InlineData(null, "1.2.0", true)]
    [InlineData("", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2.0", "1.2.1", true)]
    [InlineData("1.2.0-RC", "1.2.0-rc", true)]
    public void An_optional_update_is_offered_unless_that_very_version_was_postponed(string? stored, string offered, bool available)
    {
        if (stored is not null) ZunPrefsUtil.SaveOptionalUpdateVersion(stored);
        Assert.Equal("optional_update_version_cid", ZunPrefsUtil.GetOptionalVersionKey());
        Assert.Equal(available, ZunPrefsUtil.AvailableOptionalUpdate(offered));
        ZunPrefsUtil.DeleteOptionalUpdateVersion();
        Assert.True(ZunPrefsUtil.AvailableOptionalUpdate(offered));
        Assert.Equal(string.Empty, ZunPrefsUtil.GetOptionalUpdateVersion());
    }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero_and_absent_keys_give_the_default()
    {
        Assert.True(PrefsUtil.GetBool("flag", true));
        PrefsUtil.SetBool("flag", false);
        // The default applies only to an absent key: a stored false wins over the default of true.
        Assert.False(PrefsUtil.GetBool("flag", true));
        PrefsUtil.SetBool("flag", true);
        Assert.Equal(1, PrefsUtil.GetInt("flag"));
        PrefsUtil.DeleteAll();
        Assert.False(PrefsUtil.HasKey("flag"));
    }

    [Fact]
    public void Reading_a_file_calls_back_on_the_main_thread_and_a_missing_file_never_calls_back()
    {
        var existing = Path.Combine(AssetFolder, "backlog.txt");
        File.WriteAllText(existing, "queued");
        string? read = null;
        bool missingCalled = false;
        int thread = -1;
        ResUtil.ReadAllText(Path.Combine(AssetFolder, "absent.txt"), _ => missingCalled = true);
        ResUtil.ReadAllText(existing, t => { read = t; thread = Environment.CurrentManagedThreadId; });
        Assert.True(RunUntilReal(() => read is not null));
        // The missing file was requested first; the extra steps give a late callback time to show
        // up before its absence is asserted.
        Step(5);
        Assert.Equal(("queued", Environment.CurrentManagedThreadId, false), (read, thread, missingCalled));
    }

    [Fact]
    public void A_text_asset_that_is_not_there_calls_back_with_none_after_naming_the_path()
    {
        // Starting from "unset" tells a callback that delivered null from one that never wrote the
        // variable.
        string? text = "unset";
        bool done = false;
        ZunSDK.GetCoroutineRunner().Run(ResUtil.LoadJsonFromFile("Nowhere/Texts", t => { text = t; done = true; }));
        Assert.True(RunUntilReal(() => done));
        Assert.Null(text);
        Assert.True(Logs.Contains("Json file not found at path: Nowhere/Texts"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_font_customiser_gives_every_text_the_configured_font_or_keeps_the_templates(bool configured)
    {
        var font = new UiFont("Sdk", []);
        if (configured) Assets.Register(ZunUIConfigSo.FILE_PATH, new ZunUIConfigSo { font = font });
        var own = UiFont.Hangul;
        var screen = new SceneObject("screen");
        var top = screen.AddComponent<Label>();
        var hidden = new SceneObject("hidden");
        // The second label sits under an inactive child, so the customiser has to search inactive
        // objects too.
        hidden.Transform.SetParent(screen.Transform, keepWorld: false);
        hidden.SetActive(false);
        var inner = hidden.AddComponent<Label>();
        top.Font = own;
        inner.Font = own;
        // Added last, once both labels exist with their own font; otherwise a font set afterwards
        // could hide what the customiser did.
        screen.AddComponent<ZunFontCustomizer>();
        Step();
        var expected = configured ? font : own;
        Assert.Same(expected, top.Font);
        Assert.Same(expected, inner.Font);
    }
}
