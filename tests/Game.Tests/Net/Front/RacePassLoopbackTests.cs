using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Net;
using Game.Protocol.Enums;
using Game.UI;
using LocalServer;
using ConditionType = Game.Lobby.Progression.UIRacePassRewardCell.ConditionType;
using FormType = Game.Lobby.Progression.UIRacePassChallengeCell.FormType;

namespace Game.Tests.Net.Front;

/// <summary>
/// The race pass over loopback: the real client logs in to the local lobby with the sample season, and the race pass
/// page's and popups' own controls claim level rewards and challenges, buy tickets and the gold pass; what the client
/// shows afterwards is what the lobby stored, also after the lobby restarts on the same folder.
/// </summary>
public sealed class RacePassLoopbackTests() : StoredLobbyTest("pass-walk")
{
    private static UserRacePass Pass => UserData.Instance.RacePass;

    private (LocalServers Servers, NetworkManager Network) LogIn(string player)
    {
        Assert.True(Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        var loggedIn = LogInAs(player, () => Pass.IsInitialized);
        Assert.Equal(40, Pass.Rewards.Count);
        return loggedIn;
    }

    private static UIRacePassPageView Page()
    {
        UIRacePassTemplates.RegisterTemplates();
        var canvas = UiFactory.CreateCanvas("PassCanvas", 0);
        var root = Assets.Instantiate("UI_HUD_Lobby/RacePassPageView")!;
        root.Transform.SetParent(canvas.Transform, keepWorld: false);
        var view = root.GetComponent<UIRacePassPageView>()!;
        view.Initialize(null, LobbyPageType.RacePass);
        view.Enter(null);
        return view;
    }

    private static UIRacePassRewardCell Row(UIRacePassPageView view, int level) =>
        view._scroller!.ActiveCellViews.Cast<UIRacePassRewardCell>().Single(r => r.Level == level && !r.IsHeader);

    private static T? Popup<T>() where T : UIPopupBase => UIPopupManager.GetOpenPopup<T>();

    private void CloseAll()
    {
        UIPopupManager.HideAll();
        PumpUntil(() => UIPopupManager.OpenedPopupList.Count == 0, 5_000);
    }

    [Fact]
    public void Claiming_race_pass_rewards_from_the_page_and_the_challenge_popup_leaves_the_lobby_agreeing()
    {
        var (servers, _) = LogIn("passer");
        var account = UserData.Instance.AccountSN;
        Assert.True(servers.Accounts.PushProgress(account, 3103)); // every challenge one count on: the one-race ones are done

        // The lobby menu asks for the challenges as it refreshes its marks; the page is opened from there.
        Pass.RequestChallenges(null);
        Assert.True(PumpUntil(() => Pass.GetChallengeGroup(MissionGroupType.Daily) is not null), AllLogText());
        var view = Page();
        Assert.True(PumpUntil(() => view.IsChallengeReddotShown), AllLogText());
        PumpUntil(() => Popup<UIPopupGoldPassActivate>() is not null, 3_000); // the first opening offers the gold pass
        CloseAll();

        // Level 1's free reward by its own tap.
        var free = Row(view, 1)._rewardNormal;
        Assert.Equal(ConditionType.Receivable, free.Shown);
        int sc = UserData.Instance.Currency.SC;
        free.OnClickItem();
        Assert.True(PumpUntil(() => free.Shown == ConditionType.Received && UserData.Instance.Currency.SC == sc + 200), AllLogText());
        CloseAll();

        // The daily challenge that one race completes, by its row's button in the challenge popup.
        view.OnClickChallenge();
        Assert.True(PumpUntil(() => Popup<UIPopupRacePassMission>() is { IsShowingPopup: true }), AllLogText());
        var popup = Popup<UIPopupRacePassMission>()!;
        Assert.Equal([(9000, false), (9001, false), (9002, false), (9003, true), (9004, true)], popup.List.Select(c => (c.Challenge.ChallengeSN, c.IsGold)));
        Assert.True(popup.IsDailyReddotShown);
        Assert.True(PumpUntil(() => popup._scroller!.ActiveCellViews.Count > 0));
        var cell = popup._scroller!.ActiveCellViews.Cast<UIRacePassChallengeCell>().Single(c => c.Data!.ChallengeSN == 9000);
        Assert.Equal(FormType.Complete, cell.Shown);
        Assert.Equal(FormType.GoldLocked, popup._scroller.ActiveCellViews.Cast<UIRacePassChallengeCell>().Single(c => c.Data!.ChallengeSN == 9003).Shown);
        cell.OnClickReveice();
        Assert.True(PumpUntil(() => cell.Shown == FormType.Taken && UserData.Instance.Currency.RacepassTicket == 5), AllLogText());
        Assert.False(popup.IsDailyReddotShown); // the gold one is done too, but counts only with the pass
        popup.EscapeClose();
        CloseAll();

        // The count-up runs after the popup closed; then claim all takes what is left of level 1 (nothing) to the level reached.
        Assert.True(PumpUntil(() => view._ticketSlider.TicketCount == 5), AllLogText());
        Assert.False(view.IsReceiveAllEnabled);

        var stored = servers.Store.Load(account)!;
        Assert.Equal(UserData.Instance.Currency.RacepassTicket, stored.Tickets);
        Assert.Equal(Pass.NormalRewards, stored.NormalRewards);
        Assert.True(stored.Challenges.Single(c => c.SerialNo == 9000 && !c.Gold && c.Group == 1).Taken);
        Assert.False(stored.Challenges.Single(c => c.SerialNo == 9003 && c.Gold).Taken);
    }

    [Fact]
    public void Buying_tickets_and_the_gold_pass_and_claiming_both_tracks_agree_with_the_lobby_after_a_restart()
    {
        var (servers, _) = LogIn("goldbuyer");
        var account = UserData.Instance.AccountSN;
        var view = Page();
        PumpUntil(() => Popup<UIPopupGoldPassActivate>() is not null, 3_000);
        CloseAll();

        // The season's advertisement purchases, then paid ones at the rising price, to four purchases: each through the
        // ticket popup of the next level's row.
        int hc = UserData.Instance.Currency.HC, spent = 0;
        int ads = Pass.DataTable!.TicketPurchaseAdCount;
        Assert.InRange(ads, 1, 3);
        for (int i = 0; i < 4; i++)
        {
            int tickets = UserData.Instance.Currency.RacepassTicket;
            int level = Pass.GetCurrnetReward()!.Level;
            Assert.True(PumpUntil(() => view._scroller!.ActiveCellViews.Cast<UIRacePassRewardCell>().Any(r => r.IsBuyTicketShown)), AllLogText());
            var row = view._scroller!.ActiveCellViews.Cast<UIRacePassRewardCell>().Single(r => r.IsBuyTicketShown);
            Assert.Equal(level + 1, row.Level);
            Assert.Equal(i < ads, row.IsBuyTicketRedDotShown);
            row.OnClickBuyTicket();
            Assert.True(PumpUntil(() => Popup<UIPopupBuyTicket>() is { IsShowingPopup: true }), AllLogText());
            var buy = Popup<UIPopupBuyTicket>()!;
            Assert.Equal(i < ads, buy.IsAdShown);
            if (i < ads) buy.OnClickAd();
            else
            {
                int price = TableRules.TicketPurchasePrice(Pass.DataTable, i);
                Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.PriceText);
                spent += price;
                buy.OnClickBuyTicket();
            }
            Assert.True(PumpUntil(() => UserData.Instance.Currency.RacepassTicket == tickets + 5 && Pass.TicketPurchaseCount == i + 1), AllLogText());
            CloseAll();
            Assert.True(PumpUntil(() => view._ticketSlider.TicketCount == tickets + 5), AllLogText());
        }
        Assert.True(PumpUntil(() => UserData.Instance.Currency.HC == hc - spent), AllLogText());
        Assert.Equal(3, view._ticketSlider.Level); // 20 tickets: levels of 10 each

        // The gold pass: 500 HC, 20 bonus tickets; the gold rows unlock after the count-up.
        view.OnClickGoldPass();
        Assert.True(PumpUntil(() => Popup<UIPopupGoldPassActivate>() is { IsShowingPopup: true }), AllLogText());
        var gold = Popup<UIPopupGoldPassActivate>()!;
        Assert.True(gold.IsActivateEnabled);
        gold.OnClickActivate();
        Assert.True(PumpUntil(() => Pass.GoldPassActivation && UserData.Instance.Currency.RacepassTicket == 40 && UserData.Instance.Currency.HC == hc - spent - 500), AllLogText());
        CloseAll();
        Assert.True(PumpUntil(() => view.GoldActivate && view.IsGoldPassSelected), AllLogText());
        // 40 tickets reach level 5, but a count-up climbs at most one level past its last step: the display shows a
        // full level 4 until a later count-up.
        Assert.Equal((4, 1f), (view._ticketSlider.Level, view._ticketSlider.Value));
        Assert.Equal(5, Pass.GetCurrnetReward()!.Level);

        // With the lobby holding back the claim's answer, the tapped reward stays deaf and a second claim of the same
        // answer waits: it is not sent, so it cannot take the first one's answer.
        servers.Accounts.AnswerDelays[5604] = TimeSpan.FromMilliseconds(400);
        var row5 = Row(view, 5);
        row5._rewardNormal.OnClickItem();
        row5._rewardGold.OnClickItem();
        Assert.False(row5._rewardNormal._btn!.Interactable);
        Assert.True(row5._rewardGold._btn!.Interactable);
        Assert.True(Pass.IsWaiting(6605));
        Assert.True(PumpUntil(() => row5._rewardNormal.Shown == ConditionType.Received && row5._rewardNormal._btn.Interactable), AllLogText());
        Assert.Equal(ConditionType.Receivable, row5._rewardGold.Shown);
        servers.Accounts.AnswerDelays.Clear();
        CloseAll();

        // Claim all: both tracks up to the level reached.
        Assert.True(view.IsReceiveAllEnabled);
        view.OnClickReceiveAll();
        Assert.True(PumpUntil(() => !Pass.HasRewrad() && Pass.GoldRewards.Count == 5), AllLogText());
        CloseAll();
        Assert.True(PumpUntil(() => !view.IsReceiveAllEnabled));
        var reached = view._scroller!.ActiveCellViews.Cast<UIRacePassRewardCell>().Where(r => !r.IsHeader && r.Level <= 5).ToList();
        Assert.NotEmpty(reached);
        Assert.All(reached, r => Assert.Equal((ConditionType.Received, ConditionType.Received), (r._rewardNormal.Shown, r._rewardGold.Shown)));

        var stored = servers.Store.Load(account)!;
        Assert.Equal((true, 4, 40L), (stored.Goldpass, stored.TicketPurchases, stored.Tickets));
        Assert.Equal(Pass.NormalRewards, stored.NormalRewards);
        Assert.Equal(Pass.GoldRewards, stored.GoldRewards);
        servers.StopWithin("the local servers");
        var restarted = StoredServers().Store.Load(account)!;
        Assert.Equal((Pass.GoldPassActivation, (int)Pass.TicketPurchaseCount, (long)UserData.Instance.Currency.RacepassTicket), (restarted.Goldpass, restarted.TicketPurchases, restarted.Tickets));
        Assert.Equal(Pass.GoldRewards, restarted.GoldRewards);
    }
}
