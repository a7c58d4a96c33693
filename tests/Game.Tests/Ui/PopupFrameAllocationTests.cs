/*
 * Measures that open popups, a running counter and a toast cost no memory per frame once warmed
 * up: it opens them, runs 120 frames to settle, then counts the bytes allocated over windows of
 * 300 frames.
 */
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class PopupFrameAllocationTests : PopupTest
{
    [Fact]
    public void A_frame_with_three_popups_a_counting_text_and_a_toast_allocates_nothing_in_steady_state()
    {
        UIPopupManager.Show<UICommonBG>();
        UIPopupWrapper.ShowMessagePopup("message", () => { });
        UIPopupWrapper.ShowMessageYesNoButtonPopup("question");
        // The huge duration keeps the toast alive through the measured frames.
        UIPopupWrapper.ShowToastPopup("toast", ToastMessagePopupType.Notice, 1e6f);
        var counter = UiFactory.CreateLabel("Counter", null, "0");
        // Requests the numbers the counter can show beforehand, so their strings are not first
        // made inside the measured window.
        for (int i = 0; i < 10_000; i++) UIUtility.GetString(i);
        var group = new SceneObject("Screen").AddComponent<UICachedObject>();
        group.AddGroup("Title", counter);
        UIUtility.PlayCountingText(counter, 0, 9_999, 1e4f);
        Runtime.RunFrames(120, Dt);

        Action window = () =>
        {
            for (int i = 0; i < 300; i++)
            {
                Runtime.RunFrames(1, Dt);
                group.HasGroupKey("title");
            }
        };
        long allocated = SteadyState.AllocatedBytes(window);

        Assert.Equal((4, 2), (UIPopupManager.OpenedPopupList.Count, UIPopupManager.OpenedPopupList.OpenedCount)); // the backdrop and the toast do not count
        // Proves the counter really ran, since an idle one would allocate nothing either.
        Assert.NotEqual("0", counter.Text);
        Assert.Equal(0, allocated);
    }
}
