using Engine;
using Game.App;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>Texts with a count: one takes the singular text where the table has one, other counts the key's own.</summary>
[Collection(EngineCollection.Name)]
public sealed class CountTextTests : IDisposable
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["OpenContents_Condition"] = "Opens after {0} races",
        ["OpenContents_Condition_One"] = "Opens after {0} race",
        ["Mission_Text_6"] = "Drive {0} m",
    };

    public CountTextTests()
    {
        Localization.TryLookup = (string key, out string text) => Texts.TryGetValue(key, out text!);
    }

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData("OpenContents_Condition", 1, "Opens after 1 race")]
    [InlineData("OpenContents_Condition", 3, "Opens after 3 races")]
    [InlineData("OpenContents_Condition", 0, "Opens after 0 races")]
    [InlineData("Mission_Text_6", 1, "Drive 1 m")] // no singular text: the key's own
    public void A_count_of_one_takes_the_singular_text(string key, int count, string shown) =>
        Assert.Equal(shown, UIUtility.MissionText(key, count));
}
