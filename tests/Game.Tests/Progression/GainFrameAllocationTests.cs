using Game.Lobby.Progression;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Progression;

/// <summary>The reward screens' frames once warm: currency volleys and shop cell timers make no garbage.</summary>
public sealed class GainFrameAllocationTests : PopupTest
{
    /// <summary>
    /// The popup's own frame (icon starts, flights, landings, the next volley's scheduling) and the cells' timers are
    /// measured apart from the engine's frame: the popup is stepped here, its component hook off, so the bytes are
    /// this code's alone (the UI pass under the icons is the engine's to answer for).
    /// </summary>
    [Fact]
    public void Volleys_of_100_icons_and_20_timed_shop_cells_run_600_frames_without_allocating()
    {
        var rig = GainFrameRig.Build();
        Assert.True(rig.IconsBusy >= GainFrameRig.IconsPerVolley);
        rig.Popup.Enabled = false;
        int busyMost = 0;
        long Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.BeforeFrame();
            rig.Popup.OnFrame();
            long own = GC.GetAllocatedBytesForCurrentThread() - before;
            Frames(1);
            busyMost = Math.Max(busyMost, rig.IconsBusy);
            return own;
        }
        for (int i = 0; i < 600; i++) Frame(); // the pool grows to what overlapping volleys need
        Func<long> window = () =>
        {
            long own = 0;
            for (int i = 0; i < 600; i++) own += Frame();
            return own;
        };
        long own = SteadyState.OwnAllocatedBytes(window);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());
        Assert.True(busyMost >= GainFrameRig.IconsPerVolley, $"at most {busyMost} icons busy");
        Assert.All(rig.Cells, c => Assert.NotEqual("", c.ProductIcon!.LimitHud.LimitRefreshTimeText!.Text));
        Assert.Equal(0, own);
    }
}
