using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The "Mission complete" notice as a newcomer meets it, headless, against the game's own local servers: a new
/// account plays the tutorials and then matched races from PLAY on AUTO, back to the lobby world each time through
/// the boards' LOBBY, until the notice lists what the races completed; the player presses the first row's Claim
/// while the notice shows, and finds the reward in the wallet (the client's and the store's), the store's mark on
/// the mission or achievement, the row gone from the notice, and nothing logged as failed.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class MissionNoticeJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_newcomer_claims_a_completed_mission_from_the_notice_and_finds_the_coins_and_the_stores_mark()
    {
        JourneyStore.Run(Journey);
    }

    private const int MostRaces = 6;

    private void Journey(string store)
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", $"--data {store}");
        LobbySteps.LogInNewAccount(game);
        long account = UserData.Instance.AccountSN;

        UIPopupMissionCompleteNotice? notice = null;
        for (int round = 1; round <= MostRaces && notice is null; round++)
        {
            game.Press("ContentsHud/PlayGameBtn/Button");
            RaceSteps.Drive(game, $"race {round}", Note);
            if (round == 1)
            {
                // A newcomer's PLAY is the two tutorial races, the second straight from the first one's board.
                RaceSteps.Boards(game, "NextTutorial", Note);
                RaceSteps.Drive(game, "tutorial 2", Note);
                RaceSteps.Boards(game, "Lobby", Note);
            }
            else RaceSteps.Boards(game, "Lobby", Note);
            // Back in the lobby world the entry sequence shows the notice when the races completed something.
            Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
                && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done }, 120), game.LogText);
            game.StepUntil(() => (notice = UIPopupManager.GetOpenPopup<UIPopupMissionCompleteNotice>()) is { ComplateNoticeDatas.Count: > 0 }, 10);
            if (notice is not { ComplateNoticeDatas.Count: > 0 }) notice = null;
            Note($"race {round}: {(notice is null ? "no notice" : "the notice shows")}");
        }
        Assert.True(notice is not null, $"no mission complete notice after {MostRaces} races\n{game.LogText}");

        // The first row of the notice: what it claims, and what the wallet and the store hold before.
        var first = notice.ComplateNoticeDatas[0];
        Assert.NotNull(first.RewardDataTable);
        Assert.True(first.RewardDataTable!.ItemType is ItemType.SoftCurrency or ItemType.FreeHardCurrency, $"a reward of {first.RewardDataTable.ItemType}");
        bool coins = first.RewardDataTable.ItemType == ItemType.SoftCurrency;
        long Wallet() => coins ? UserData.Instance.Currency.SC : UserData.Instance.Currency.FreeHC;
        long StoreWallet() => coins ? LocalStore.Read(store, account).SC : LocalStore.Read(store, account).FreeHC;
        long before = Wallet();
        Assert.Equal(before, StoreWallet());
        Assert.False(Marked(store, account, first), "the store marks the reward taken before the claim");
        Note($"claiming '{first.ContentsText}' ({first.NoticeType} {first.SerialNo}): {first.RewardCount} {first.RewardDataTable.ItemType}, wallet {before}");

        var row = notice._listView.CellList.First(c => c.SceneObject.ActiveInHierarchy && (c.IsMission
            ? first.NoticeType == NoticeType.Mission && c.MissionData?.MissionSN == first.SerialNo
            : first.NoticeType == NoticeType.Achievement && c.AchievementAttr.dataTable?.SerialNo == first.SerialNo));
        Assert.Contains(row.ShownBG, new[] { UIMissionItemCellView.BGType.Mission_Receive, UIMissionItemCellView.BGType.Achieve_Receive });
        // The player presses it as soon as it can be pressed (the notice slides in first).
        Graphic? claim = null;
        Assert.True(game.StepUntil(() => (claim = game.Pressable(row.Button!)) is not null, 5), $"the row's Claim cannot be pressed\n{HeadlessGame.Controls}");
        game.Click(claim!);

        // The reward reaches the wallet, the store marks it taken, and the claimed row leaves the notice.
        Assert.True(game.StepUntil(() => Wallet() == before + first.RewardCount, 30), $"wallet {Wallet()}, expected {before + first.RewardCount}\n{game.LogText}");
        Assert.True(game.StepUntil(() => StoreWallet() == before + first.RewardCount && Marked(store, account, first), 30, every: 10),
            $"store wallet {StoreWallet()}, marked {Marked(store, account, first)}");
        // The coins come with the server's currency notice, the row leaves with its take answer, which may come a frame later.
        Assert.True(game.StepUntil(() => !notice.ComplateNoticeDatas.Contains(first), 10), "the claimed row stays in the notice");
        Note($"claimed: wallet {Wallet()}, the store's mark set");

        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    private static bool Marked(string store, long account, ProgressNoticeData notice) => notice switch
    {
        MissionProgressNoticeData m => LocalStore.MissionTaken(store, account, m.MissionData!.MissionSN),
        AchievementProgressNoticeData a => LocalStore.AchievementTakenSerial(store, account, (int)a.AchievementDataTable!.Category,
            (int)a.AchievementDataTable.AchievementType, a.AchievementDataTable.ConditionValue) >= a.AchievementDataTable.SerialNo,
        _ => false,
    };
}
