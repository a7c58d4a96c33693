/*
 * Checks the show calls when the base class registers no templates: a modal's failure is logged
 * once a frame has stepped, with nothing opened, while a toast fails inside the call.
 */
using Engine;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>The SDK's screens when their templates were never registered: each show says which one is missing.</summary>
[Collection(EngineCollection.Name)]
public sealed class MissingScreenTemplateTests() : ScreenTest(templates: false)
{
    [Fact]
    public void A_missing_template_is_an_error_in_the_queue_and_opens_nothing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ZunUI.GetUIPrefab(UIType.Modal));
        Assert.Equal("Can't find prefab : Modal.", error.Message);
        ZunUI.ShowModal(new ZunModalData.Builder().Build());
        Step();
        Assert.Empty(Open("ZunModalUI"));
        Assert.Contains(Logs.Entries, e => e.Text.Contains("Can't find prefab : Modal.", StringComparison.Ordinal));
        // No step is needed here: the toast throws straight to its caller, unlike the modal above.
        Assert.Throws<InvalidOperationException>(() => ZunUI.ShowToast("a", null, ZunToastPosition.TOP, 2f));
    }
}
