/*
 * Compares the static Localization helpers with LocalizationManager, which works on a small
 * in-memory table. One test installs the manager's lookup and expects equal answers for found,
 * missing and empty keys. The other leaves the lookup out and expects the key itself to be shown.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Tests.DataTables.Queries;

namespace Game.Tests.Core;

/// <summary>The core text helpers show what the localisation service shows, with and without its lookup installed.</summary>
[Collection(EngineCollection.Name)]
public sealed class LocalizationFallbackTests : IDisposable
{
    private readonly LocalizationManager _manager;

    /// <summary>
    /// Field initialisers run before this body, so the headless runtime already exists when the
    /// manager is built.
    /// </summary>
    public LocalizationFallbackTests()
    {
        var list = new LocalizationDataTable_List();
        list.Add(1, new LocalizationDataTable { SerialNo = 1, Key = "Greeting", KO = "안녕", EN = "Hello" });
        // The doubled backslash stores a backslash and the letter n, not a line break; turning the
        // pair into a real break is left to the code that shows the text.
        list.Add(2, new LocalizationDataTable { SerialNo = 2, Key = "Lines", KO = "한\\n줄", EN = "one\\ntwo" });
        _manager = new LocalizationManager(new TableSet().Add(LocalizationDataTable_List.NAME, list).Manager, new MemorySettingsStore());
        _manager.Initialize();
        // The lookup is static, so it is cleared here and only the agreement test installs one.
        Localization.TryLookup = null;
    }

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData("Greeting")]
    [InlineData(" Greeting ")]
    [InlineData("Lines")]
    [InlineData("Missing")]
    [InlineData("Missing\\nKey")]
    [InlineData("\\n")]
    [InlineData("")]
    public void Shown_texts_agree_with_the_service(string key)
    {
        Localization.TryLookup = _manager.TryLocalization;
        // The expected text comes from the service itself, so the rows need only keys.
        Assert.Equal(_manager.Localization(key), Localization.Text(key));
        Assert.Equal(_manager.Localization(key), key.L10N());
        Assert.Equal(_manager.TryLocalization(key, out var expected), Localization.TryText(key, out var text));
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData("Plain", "Plain")]
    [InlineData("Two\\nLines", "Two\nLines")]
    [InlineData("a\\nb\\nc", "a\nb\nc")]
    [InlineData("Back\\slash", "Back\\slash")]
    public void Without_a_lookup_a_key_is_shown_as_itself_with_its_line_breaks(string key, string shown)
    {
        Assert.Equal(shown, Localization.Text(key));
        // Upper case has to come after the line breaks are converted; the other way round the pair
        // would become a backslash and N and no longer be recognised.
        Assert.Equal(shown.ToUpperInvariant(), key.L10N(toUpper: true));
        Assert.False(Localization.TryText(key, out var text));
        // A failed TryText hands back the raw key, with backslash and n still in it, unlike Text.
        Assert.Equal(key, text);
    }
}
