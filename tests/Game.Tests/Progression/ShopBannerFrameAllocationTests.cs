using Game.ClientState;
using Game.Lobby.Progression;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Tests.Progression;

/// <summary>A lobby frame with the shop page (a renewing shop counting to its reset) and a progress banner allocates nothing while no shown text changes.</summary>
public sealed class ShopBannerFrameAllocationTests : ShopScreenTest
{
    private long FramesAllocate(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static ProgressNoticeData Notice(int final, int max) =>
        new() { NoticeType = NoticeType.Mission, SubType = (int)MissionGroupType.Daily, ContentsText = "Finish {0} races", ProgressFinalValue = final, MaxValue = max };

    [Fact]
    public void The_shop_page_under_a_banner_allocates_nothing_between_text_changes()
    {
        Shop(1, 1, renewal: ShopRenewalType.Daily);
        Shop(2, 2, order: 2);
        Pool(1, 1, 1);
        Pool(2, 1, 2);
        Pool(3, 2, 3);
        Product(1, Coin);
        Product(2, Gem, MoneyType.HC, price: 30);
        Product(3, Coin, price: 250);
        Hold(Held(1, 1), Held(2, 2));
        var view = EnterShopPage();
        Assert.True(view.ShopLevelDataList.Count >= 1);
        UIPopupProgressNotice.Enqueue([Notice(1, 3), Notice(2, 3)]);
        Frames(30);
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupProgressNotice>());
        // Over two seconds of the banner's first notice: only the frames in which the shop's reset countdown shows
        // another second may allocate (its new texts). When the runtime's own work may have charged those two seconds,
        // the banner plays out and a fresh one's first notice is measured the same way.
        var labels = new List<Engine.Label> { view.RefreshRemainTimeText! };
        foreach (var tab in view.TabButtonObjectList)
            if (tab.TryGetObject(UIShopPageView.TabButtonObjectGroup.Period, 0, out var period) && period is Engine.Label text) labels.Add(text);
        int changes = 0;
        bool first = true;
        Func<long> window = () =>
        {
            if (!first)
            {
                for (int i = 0; i < 600 && UIPopupManager.IsPopupOpen<UIPopupProgressNotice>(shouldCheckClosingPopup: true); i++) Frames(1);
                UIPopupProgressNotice.Enqueue([Notice(1, 3), Notice(2, 3)]);
                Frames(30);
                Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupProgressNotice>());
            }
            first = false;
            long own = 0;
            changes = 0;
            for (int i = 0; i < 120; i++)
            {
                var shown = labels.Select(l => l.Text).ToArray();
                long bytes = FramesAllocate(1);
                if (labels.Where((l, k) => !ReferenceEquals(shown[k], l.Text)).Any()) changes++;
                else own += bytes;
            }
            return own;
        };
        long quiet = SteadyState.OwnAllocatedBytes(window, tries: 4);
        Assert.InRange(changes, 1, 3);
        Assert.Equal(0, quiet);
    }
}
