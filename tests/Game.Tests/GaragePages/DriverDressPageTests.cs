/*
 * Drives the driver's costume and face pages, which share the base view UIDriverDressPageView.
 * Clicking a costume puts it in a change set with one entry per category and posts an event that
 * updates the model; nothing is sent until apply. Apply sends the whole set with the hair colour
 * preset, and the tests then give the answer through _wrapper. Reset and back drop picks that were
 * not applied by posting DriverResetCostume. Posted collects events across a whole test unless it
 * is cleared, so several counts depend on where that happens.
 */
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Lobby;
using Game.UI;
using static Game.ClientState.LobbyPageType;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Tests.GaragePages;

/// <summary>The driver's costume and face pages: categories, the grid, the change set, apply, reset and back.</summary>
public sealed class DriverDressPageTests : GaragePageTest
{
    public DriverDressPageTests()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true));
        GarageRows.Drivers((3001, true, UnlockType.Basic), (3002, true, UnlockType.Basic));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        UserData.Instance.UserInfo.SelectedDriverItemSN = 3001;
        // Row 3120 belongs to the other driver and 3121 is invisible, so both are tops that must
        // stay out of the list. The rest give each category at least one row.
        DressRows.Costumes(
            new(3103, CostumeType.Top), new(3108, CostumeType.Top), new(3109, CostumeType.Top),
            new(3104, CostumeType.Bottom), new(3105, CostumeType.Shoes), new(3120, CostumeType.Top, Driver: 3002),
            new(3121, CostumeType.Top, Unlock: UnlockType.Unvisible), new(3101, CostumeType.Face),
            new(3102, CostumeType.Hair), new(3112, CostumeType.Hair), new(3113, CostumeType.Hair), new(3114, CostumeType.Hair),
            new(3106, CostumeType.Glasses), new(3115, CostumeType.Glasses), new(3107, CostumeType.Mask));
        Engine.Settings.SetInt("0_EnterDriver", 1); // the driver page's first-visit greeting would stand in front
    }

    /// <summary>
    /// IsType demands exactly T, so a page type that opens the other dress page fails here and not
    /// later in a test.
    /// </summary>
    private T Open<T>(LobbyPageType type) where T : UIDriverDressPageView => Assert.IsType<T>(OpenFrom(Driver, type).PageView);

    /// <summary>
    /// Searches all categories, so a test can pick a costume without changing the menu first.
    /// Single throws when the serial is not listed, for instance for 3120.
    /// </summary>
    private static UIDriverPageView.CostumeItem Item(UIDriverDressPageView view, int serial) =>
        Enumerable.Range(0, view.Categories.Length).SelectMany(view.ItemsOf).Single(i => i.SerialNo == serial);

    [Fact]
    public void Each_entry_lists_the_selected_drivers_rows_by_category_and_shows_the_first_category()
    {
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        Assert.Equal([3103, 3108, 3109], view.ItemsOf(0).Select(i => i.SerialNo));
        Assert.Equal([3104], view.ItemsOf(1).Select(i => i.SerialNo));
        Assert.Equal(0, view.SelectedMenu);
        Assert.True(view.TabButtons[0].SceneObject.GetComponent<UIObjectActivation>()!.IsSelected);
        // Moves to another category so that the return to the first one on the next visit can be
        // seen; the view object is the same, and its tab marks must follow.
        view.ChangeMenu(2);
        Back();
        Show(DriverCostume);
        Assert.Equal(0, view.SelectedMenu);
        Assert.False(view.TabButtons[2].SceneObject.GetComponent<UIObjectActivation>()!.IsSelected);
        // The face page: hair, glasses and masks; the chips only with hair.
        Back();
        var face = Open<UIDriverFacePageView>(DriverFace);
        Assert.Equal([3102, 3112, 3113, 3114], face.ItemsOf(0).Select(i => i.SerialNo));
        Assert.True(face.ColorSetRoot!.ActiveSelf);
        face.ChangeMenu(1);
        // Category 1 is glasses, which have no hair colour to choose.
        Assert.False(face.ColorSetRoot.ActiveSelf);
    }

    /// <summary>
    /// Rows are entries / 3 + 1 in whole numbers, but not fewer than the minimum. Three entries
    /// give 3 / 3 + 1 = 2, so a full row is followed by an empty one, and none give 1. In the last
    /// case 4 / 3 + 1 = 2 is raised to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(0, 1, 1)]
    [InlineData(6, 1, 3)]
    [InlineData(4, 3, 3)]
    public void The_grid_has_a_row_per_three_entries_plus_one_and_at_least_the_least_count(int entries, int minRows, int rows)
    {
        var costumes = Enumerable.Range(0, entries).Select(i => new DressRows.Costume(3200 + i, CostumeType.Top)).ToArray();
        // Replaces the costume rows from the constructor, so only these tops are counted. Zero
        // entries install an empty table.
        DressRows.Costumes(costumes);
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        // Set after opening, since the page brings its own minimum; the count is worked out anew
        // when it is asked for.
        view.MinCellRow = minRows;
        Assert.Equal(rows, view.GetNumberOfCells(view.Scroller!));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    public void The_page_as_built_shows_a_second_row_only_from_the_third_entry_on(int entries, int rows)
    {
        var costumes = Enumerable.Range(0, entries).Select(i => new DressRows.Costume(3200 + i, CostumeType.Top)).ToArray();
        DressRows.Costumes(costumes);
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        Assert.Equal(rows, view.GetNumberOfCells(view.Scroller!));
        // Compares the rows that are really visible with the computed number, so a wrong count in
        // the scroller shows up as well.
        Assert.Equal(rows, view.Scroller!.ActiveCellViews.Count(c => c.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Two_tops_leave_one_in_the_change_set_and_apply_sends_it_with_preset_zero()
    {
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        Assert.False(view.IsApplyEnabled);
        view.OnClickCostume(Item(view, 3108));
        view.OnClickCostume(Item(view, 3108)); // the same again: nothing
        view.OnClickCostume(Item(view, 3109));
        view.OnClickCostume(Item(view, 3104));
        // 3109 replaced 3108 because both are tops, while the bottom 3104 was added beside it.
        Assert.Equal([3109, 3104], view.EquipedCostumeList);
        var picks = PostedOf(LobbyEvent.EventType.DriverChangeCostume).ToList();
        // Four clicks give three events, as the repeated one posts nothing.
        Assert.Equal(3, picks.Count);
        // The events carry DriverFace even though the costume page is open, so whatever reads the
        // first value can't tell the two pages apart by it.
        Assert.All(picks, e => Assert.Equal(DriverFace, e.GetObjectValue(0)));
        // The event holds the category, then the serial and the hair preset as integers. The
        // preset is 0 because no colour was chosen.
        Assert.Equal((CostumeType.Top, 3109, 0), ((CostumeType)picks[1].GetObjectValue(1)!, picks[1].GetIntValue(0), picks[1].GetIntValue(1)));
        Assert.True(view.IsApplyEnabled);
        view.OnClickApply();
        // Apply turns itself off with the first call, so the second one sends nothing.
        view.OnClickApply();
        var sent = Assert.IsType<RequestChangeDriverCostumes>(Assert.Single(_sent));
        Assert.Equal((3001, 0), (sent.DriverSN, sent.HairColorPresetSN));
        Assert.Equal(new Dictionary<CostumeType, int> { [CostumeType.Top] = 3109, [CostumeType.Bottom] = 3104 }, sent.ChangedAvatarItemSNs);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_DRIVER_COSTUMES, new ResponseChangeDriverCostumes(), true);
        Frames(3);
        Assert.Equal(Localization.Text(view.ApplyMsgKey), UIPopupWrapper.CurrentToast?.MessageText?.Text);

        // Back after an apply with no later pick drops nothing on the model.
        Posted.Clear();
        // The success answer settled the picks, so going back has nothing to undo. The idle
        // animation is posted before the page change.
        view.OnClickBack();
        Assert.Empty(PostedOf(LobbyEvent.EventType.DriverResetCostume));
        Assert.Equal([LobbyEvent.EventType.DriverAnimation, LobbyEvent.EventType.ChangePageToPrev], Posted.Select(e => e.Type).Take(2));
        Assert.Equal(UIDriverDressPageView.FORCE_IDLE_TRIGGER, Posted[0].GetStringValue(0));
    }

    [Fact]
    public void A_refused_apply_shows_nothing_and_undoes_nothing()
    {
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        view.OnClickCostume(Item(view, 3108));
        view.OnClickApply();
        Assert.False(view.IsApplyEnabled);
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_CHANGE_DRIVER_COSTUMES, ResponseCode.InvalidDriverCostume, true);
        Frames(3);
        Assert.Null(UIPopupWrapper.CurrentToast);
        // The refused pick stays in the change set but can't be sent again as it is: only another
        // pick turns apply on.
        Assert.False(view.IsApplyEnabled); // the next pick enables it again
        Assert.Equal([3108], view.EquipedCostumeList);
        view.OnClickCostume(Item(view, 3109));
        Assert.True(view.IsApplyEnabled);
    }

    [Fact]
    public void Back_with_unapplied_picks_drops_them_on_the_model_and_reset_drops_them_without_a_request()
    {
        var view = Open<UIDriverCostumePageView>(DriverCostume);
        view.OnClickCostume(Item(view, 3108));
        Posted.Clear();
        view.OnClickBack();
        // The reset must be the first event, before those that leave the page.
        Assert.Equal(LobbyEvent.EventType.DriverResetCostume, Posted[0].Type);
        Settle();
        Show(DriverCostume);
        view.OnClickCostume(Item(view, 3109));
        Posted.Clear();
        // Only local picks are dropped, so the reset needs the model event but no request.
        view.RequestReset();
        Assert.Empty(view.EquipedCostumeList);
        Assert.False(view.IsApplyEnabled);
        Assert.Single(PostedOf(LobbyEvent.EventType.DriverResetCostume));
        Assert.Empty(_sent);
        view.OnClickBack();
        // Posted was not cleared after the reset, so still finding one event means that going back
        // added none.
        Assert.Single(PostedOf(LobbyEvent.EventType.DriverResetCostume)); // nothing unapplied any more
    }

    [Fact]
    public void On_the_face_page_a_worn_pair_of_glasses_comes_off_with_zeros_and_a_second_click_picks_it_again()
    {
        var view = Open<UIDriverFacePageView>(DriverFace);
        view.OnClickCostume(Item(view, 3106));
        // Glasses can be taken off by clicking the worn pair, unlike a top, where the same click
        // does nothing.
        view.OnClickCostume(Item(view, 3106));
        Assert.Empty(view.EquipedCostumeList);
        var off = PostedOf(LobbyEvent.EventType.DriverChangeCostume).Last();
        // Taking off is posted as a change to serial 0 with preset 0, still naming the category so
        // the model knows what to remove.
        Assert.Equal((CostumeType.Glasses, 0, 0), ((CostumeType)off.GetObjectValue(1)!, off.GetIntValue(0), off.GetIntValue(1)));
        Assert.Equal(0, view.SelectedCostumeSN());
        view.OnClickCostume(Item(view, 3106));
        Assert.Equal([3106], view.EquipedCostumeList);
        // On, off and on again: each of the three clicks posts its own event.
        Assert.Equal(3, PostedOf(LobbyEvent.EventType.DriverChangeCostume).Count());
    }

    [Fact]
    public void A_colour_chip_picked_twice_posts_once_and_its_preset_is_its_position_from_one()
    {
        var view = Open<UIDriverFacePageView>(DriverFace);
        // The argument is the chip's index from 0 and the preset is that index plus one, so chip 1
        // means preset 2. The second call picks the same chip and posts nothing.
        view.OnClickColorchip(1);
        view.OnClickColorchip(1);
        var chip = Assert.Single(PostedOf(LobbyEvent.EventType.DriverChangeHairColor));
        Assert.Equal((DriverFace, 2), (chip.GetObjectValue(0), chip.GetIntValue(0)));
        Assert.Equal(2, view.SelectHairPreset);
        Assert.True(view.Colorchips[1].GetComponent<UIObjectActivation>()!.IsSelected);
        // A colour alone is enough to apply, without any costume in the change set.
        Assert.True(view.IsApplyEnabled);
        view.OnClickCostume(Item(view, 3112));
        // Once a colour is chosen, later costume events carry its preset as their second integer,
        // and so does the request.
        Assert.Equal(2, PostedOf(LobbyEvent.EventType.DriverChangeCostume).Single().GetIntValue(1));
        view.OnClickApply();
        Assert.Equal(2, Assert.IsType<RequestChangeDriverCostumes>(Assert.Single(_sent)).HairColorPresetSN);
    }

    [Theory]
    [InlineData(false)] // the costume page: an applied top, then another left without apply
    [InlineData(true)]  // the face page: an applied hair and colour, then another left without apply
    public void Coming_back_the_page_shows_an_empty_change_set_the_last_pick_marked_and_the_colour_kept(bool face)
    {
        // Both serials are in the page's first category, so the second pick would replace the
        // first one.
        int applied = face ? 3102 : 3103, left = face ? 3112 : 3108;
        UIDriverDressPageView view = face ? Open<UIDriverFacePageView>(DriverFace) : Open<UIDriverCostumePageView>(DriverCostume);
        Assert.Equal(0, view.SelectedCostumeSN());
        // Only the face page has chips; on the costume page this step is skipped and the rest runs
        // the same.
        if (view is UIDriverFacePageView chips) chips.OnClickColorchip(1);
        view.OnClickCostume(Item(view, applied));
        view.OnClickApply();
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_DRIVER_COSTUMES, new ResponseChangeDriverCostumes(), true);
        view.OnClickBack();
        Settle();

        // The views read no worn costumes: the change set starts empty, the slots show their default icons; the
        // last pick's serial and the hair colour keep their values from the earlier visit.
        Show(face ? DriverFace : DriverCostume);
        Assert.Empty(view.EquipedCostumeList);
        Assert.All(view.EquipedButtons, b => Assert.False(b.IsEquiped));
        // The serial marked as last picked outlives the visit although the change set does not, so
        // the two must not be taken for the same state.
        Assert.Equal(applied, view.SelectedCostumeSN());
        Assert.False(view.IsApplyEnabled);
        view.OnClickCostume(Item(view, left));
        Assert.Equal(left, view.SelectedCostumeSN());
        if (view is UIDriverFacePageView again)
        {
            Assert.Equal(2, again.SelectHairPreset);
            // Picks preset 3 as well, so that a colour is among the changes left without apply.
            again.OnClickColorchip(2);
        }
        view.OnClickBack(); // without apply: dropped on the model
        // Counts over both visits: the first back followed a successful apply and posted no reset,
        // so the single event belongs to this one.
        Assert.Single(PostedOf(LobbyEvent.EventType.DriverResetCostume));
    }
}
