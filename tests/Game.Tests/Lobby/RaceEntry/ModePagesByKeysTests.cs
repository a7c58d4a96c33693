/*
 * Tests focus order and button wiring together: TabTo brings the focus to a named control, Enter
 * presses it, and Settle lets a page change finish before the current page is read.
 */
using Engine;
using Game.Lobby.RaceEntry;

using Game.Tests.Ui;
using Game.UI;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The mode page and the time attack page reached from the lobby menu by keys alone.</summary>
public sealed class ModePagesByKeysTests : LobbyKeysTest
{
    private void TabTo(string name)
    {
        // Sixty presses limit the search, so a control the focus cannot reach fails the assert
        // below instead of looping forever. Nothing is pressed when the focus is already there.
        for (int i = 0; i < 60 && FocusedName != name; i++) Tap(Key.Tab);
        Assert.Equal(name, FocusedName);
    }

    [Fact]
    public void Tab_and_Enter_open_the_mode_page_choose_a_tab_and_go_back_then_open_time_attack()
    {
        Engine.Settings.SetInt("0_EnterGarage", 1);
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Frames(2);
        TabTo("ModesButton");
        Tap(Key.Enter);
        Settle();
        Assert.Equal(Mode, Hud.CurPageType);
        var view = Assert.IsType<UIModePageView>(Hud.CurPage!.PageView);
        TabTo("SpeedTab");
        Tap(Key.Enter);
        // Choosing a tab stays on the same page, so no Settle is needed.
        Assert.Equal(Game.Lobby.World.BattleContentsType.Speed, view.SelectedContentsType);
        TabTo("BackButton");
        Tap(Key.Enter);
        Settle();
        Assert.Equal(LobbyMenu, Hud.CurPageType);

        TabTo("TimeAttackButton");
        Tap(Key.Enter);
        Settle();
        Assert.Equal(TimeAttack, Hud.CurPageType);
        Assert.IsType<UITimeAttackPageView>(Hud.CurPage!.PageView);
    }
}
