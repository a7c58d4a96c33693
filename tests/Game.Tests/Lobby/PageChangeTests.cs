using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.UI;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby;

public sealed class PageChangeTests : LobbyHudTest
{
    [Theory]
    [InlineData(Garage)] // the page shown now
    [InlineData(Max)]    // no page
    public void A_change_to_the_current_page_or_to_no_page_completes_at_once_and_changes_nothing(LobbyPageType target)
    {
        Build();
        Show(LobbyWorld);
        Show(Garage);
        int done = 0;
        Hud.ChangePage(target, () => done++);
        Assert.Equal((1, false, Garage), (done, Hud.IsPageChanging, Hud.CurPageType));
        Assert.Equal([LobbyWorld], Hud.PageHistory);
    }

    [Fact]
    public void A_second_change_in_the_same_frame_only_runs_its_completion_after_the_first_change()
    {
        Build();
        Show(LobbyWorld);
        var order = new List<string>();
        Hud.ChangePage(LobbyMenu, () => order.Add("menu " + Hud.CurPageType));
        Hud.ChangePage(Garage, () => order.Add("garage " + Hud.CurPageType + " " + Hud.IsPageChanging));
        Assert.Empty(order);
        Settle();
        Frames(2);
        Assert.Equal(["menu LobbyMenu", "garage LobbyMenu False"], order);
        Assert.Equal(LobbyMenu, Hud.CurPageType);
    }

    [Fact]
    public void A_switch_replaces_the_page_without_touching_the_history_and_back_walks_it()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Show(Garage);
        Show(Driver, isSwitch: true);
        Assert.Equal([LobbyMenu, LobbyWorld], Hud.PageHistory); // top first
        Back();
        Assert.Equal((LobbyMenu, 1), (Hud.CurPageType, Hud.PageHistory.Count));
        Back();
        Assert.Equal((LobbyWorld, 0), (Hud.CurPageType, Hud.PageHistory.Count));
    }

    [Fact]
    public void Back_from_a_page_reached_straight_from_the_world_leads_to_the_menu_and_keeps_the_world_on_the_history()
    {
        Build();
        Show(LobbyWorld);
        Show(Garage);
        Back();
        Assert.Equal(LobbyMenu, Hud.CurPageType);
        Assert.Equal([LobbyWorld], Hud.PageHistory);
        Back();
        Assert.Equal(LobbyWorld, Hud.CurPageType);
        Assert.Empty(Hud.PageHistory);
    }

    [Fact]
    public void Back_does_nothing_on_an_empty_history_or_while_a_change_runs()
    {
        Build();
        Show(LobbyWorld);
        Back();
        Assert.Equal(LobbyWorld, Hud.CurPageType);

        Show(LobbyMenu);
        Hud.ChangePage(Garage);
        Hud.ChangePageToPrev(); // mid-change
        Settle();
        Assert.Equal(Garage, Hud.CurPageType);
        Assert.Equal([LobbyMenu, LobbyWorld], Hud.PageHistory);
    }

    [Theory]
    [InlineData(Shop, false)]
    [InlineData(RacePass, false)]
    [InlineData(Garage, true)]
    public void In_a_party_a_change_event_passes_the_gate_only_for_its_pages_and_a_refusal_shows_the_message(LobbyPageType target, bool allowed)
    {
        var shop = Recording(Shop);
        var pass = Recording(RacePass);
        Build(shop, pass);
        Show(LobbyWorld);
        ContentsInstanceDataManager.Party.InitializeData(5, Game.Protocol.Enums.PartyState.None, 77);
        var messages = new List<string>();
        UIPopupManager.OnPopupShow.Listen(p => { if (p is UIPopupMessage m) messages.Add(m.Param?.Message ?? string.Empty); });
        int done = 0;
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, target, (Action)(() => done++));
        Settle();
        Frames(2);
        Assert.Equal(allowed ? target : LobbyWorld, Hud.CurPageType);
        Assert.Equal(allowed ? 1 : 0, done);
        Assert.Equal(allowed ? [] : [PartyData.MESSAGE_PAGE_BLOCKED], messages);

        Hud.ChangePage(Shop); // a direct call is not gated
        Settle();
        Assert.Equal(Shop, Hud.CurPageType);
    }

    [Fact]
    public void A_change_event_passes_its_values_after_the_page_as_parameters_and_its_first_bool_as_the_switch()
    {
        var garage = Recording(Garage);
        var driver = Recording(Driver);
        Build(garage, driver);
        Show(LobbyWorld);
        Show(LobbyMenu);

        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, Garage, true);
        Settle();
        Assert.Equal([true], Assert.Single(garage.Entered));
        Assert.Equal([LobbyWorld], Hud.PageHistory); // a switch: the menu was not pushed

        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, Driver);
        Settle();
        Assert.Empty(Assert.Single(driver.Entered));
        Assert.Equal([Garage, LobbyWorld], Hud.PageHistory);
    }

    [Fact]
    public void The_first_showing_of_the_world_settles_the_lobbys_load_once()
    {
        Build();
        var before = EngineRuntime.Current.LoadsSettled;
        Show(LobbyMenu);
        Assert.Equal(before, EngineRuntime.Current.LoadsSettled);
        Show(LobbyWorld);
        Assert.Equal(before + 1, EngineRuntime.Current.LoadsSettled);
        Show(Garage);
        Show(LobbyWorld);
        Assert.Equal(before + 1, EngineRuntime.Current.LoadsSettled);
    }

    [Fact]
    public void Returning_to_the_world_destroys_the_views_of_the_pages_shown_since_the_last_visit_and_they_come_back_anew()
    {
        Build();
        Show(LobbyWorld);
        var world = Hud.GetPage(LobbyWorld)!.PageView;
        Show(LobbyMenu);
        Show(Garage);
        var garageView = Hud.GetPage(Garage)!.PageView;
        Assert.NotNull(garageView);
        Show(LobbyWorld);
        Assert.Null(Hud.GetPage(LobbyMenu)!.PageView);
        Assert.Null(Hud.GetPage(Garage)!.PageView);
        Assert.Same(world, Hud.GetPage(LobbyWorld)!.PageView);
        Show(Garage);
        Assert.NotNull(Hud.GetPage(Garage)!.PageView);
        Assert.NotSame(garageView, Hud.GetPage(Garage)!.PageView);
    }

    [Theory]
    [InlineData(Garage, LobbyMenu, true)]
    [InlineData(Garage, Driver, false)]   // both show their model through a render texture
    [InlineData(LobbyMenu, Garage, false)]
    public void Leaving_a_render_texture_page_for_a_page_without_one_releases_the_render_texture_camera(LobbyPageType from, LobbyPageType to, bool released) =>
        Assert.Equal(released, HUDLobby.ReleasesRenderTexture(from, to));

    [Fact]
    public void A_page_type_without_a_page_leaves_no_page_and_back_still_works()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Show(TimeReward);
        Assert.Equal(Max, Hud.CurPageType);
        Assert.False(Hud.IsBlocked);
        Back();
        Assert.Equal(LobbyMenu, Hud.CurPageType);
    }

    [Fact]
    public void A_change_that_fails_clears_the_change_and_its_block_logs_and_leaves_the_lobby_usable()
    {
        var broken = Recording(Garage);
        broken.FailEnter = true;
        Build(broken);
        Show(LobbyWorld);
        int done = 0;
        Hud.ChangePage(Garage, () => done++);
        Settle();
        Assert.False(Hud.IsPageChanging);
        Assert.False(Hud.IsBlocked);
        Assert.Equal(0, done);
        Assert.True(LogSink.Contains("the change to Garage failed"));

        Show(LobbyMenu);
        Assert.Equal(LobbyMenu, Hud.CurPageType);
    }
}
