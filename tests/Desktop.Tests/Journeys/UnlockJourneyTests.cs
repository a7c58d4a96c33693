using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using static Game.Lobby.Shell.UILobbyMenuPageView.LobbyWorldContentsHud;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The content the race count opens, in the game as the desktop starts it (headless, its own local servers): a new
/// account finds the custom race locked on the menu with the races that open it (the solo item race, its first races,
/// is open); an account with those races behind it (the local servers' starter races) finds it open, and the menu
/// plays its unlock show once: the lock swapped for the unlock effect, then the button open.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class UnlockJourneyTests
{
    [Fact]
    public void A_new_account_finds_the_custom_race_locked_with_its_race_count()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        LobbySteps.LogInNewAccount(game);
        Assert.False(LobbySteps.Contents.IsOpened(ContentsType.CustomRace));
        Assert.True(LobbySteps.Contents.IsOpened(ContentsType.SoloRace));
        Assert.True(LobbySteps.Contents.IsOpened(ContentsType.ItemRace));

        var menu = OpenMenu(game);
        var custom = menu.CustomRace_Create_Btn;
        Assert.True(custom.IsCachedObjectActive(LOCKED));
        Assert.Equal("Opens after 3 races", LockText(custom));
        Assert.False(menu.GamePlay_ItemSolo_Btn.IsCachedObjectActive(LOCKED));
        // No show for what is still closed.
        game.StepForGameSeconds(UnlockShowSeconds * 3);
        Assert.True(custom.IsCachedObjectActive(LOCKED));
        Assert.False(custom.IsCachedObjectActive(UNLOCK_FX));
    }

    [Fact]
    public void At_its_race_count_the_custom_race_opens_with_the_unlock_effect_once()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3");
        LobbySteps.LogInNewAccount(game);
        Assert.Equal(3, UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total));
        Assert.True(LobbySteps.Contents.IsOpened(ContentsType.CustomRace));

        var menu = OpenMenu(game);
        var custom = menu.CustomRace_Create_Btn;
        Assert.True(game.StepUntil(() => custom.IsCachedObjectActive(UNLOCK_FX), 30), game.LogText);
        Assert.False(custom.IsCachedObjectActive(LOCKED));
        Assert.True(game.StepUntil(() => menu.UnlockShows == 1, 30), game.LogText);
        Assert.False(custom.IsCachedObjectActive(UNLOCK_FX));
        Assert.False(custom.IsCachedObjectActive(LOCKED));
        Assert.False(LobbySteps.Contents.NeedDirecting(ContentsType.CustomRace, 0));
        Assert.False(menu.GamePlay_ItemSolo_Btn.IsCachedObjectActive(LOCKED)); // open from the first race on, with no show
    }

    /// <summary>The menu page from the world's menu button; its contents once its entry checks ran.</summary>
    private static UILobbyMenuPageView.LobbyWorldContentsHud OpenMenu(HeadlessGame game)
    {
        Assert.True(LobbySteps.PressUntil(game, "MenuBtn", () => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyMenu), game.LogText);
        UILobbyMenuPageView? view = null;
        Assert.True(game.StepUntil(() => (view = HeadlessGame.Shown<UILobbyMenuPageView>()) is not null, 30), game.LogText);
        return view!.ContentsHud;
    }

    private static string? LockText(Game.Lobby.World.LobbyWorldUtility.LobbyWorldCachedButton button) =>
        button.CachedObj is { } cached && cached.TryGetObject(LOCKED_TEXT, 0, out var c) && c is Engine.Label label ? label.Text : null;
}
