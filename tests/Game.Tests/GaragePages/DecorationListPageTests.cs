/*
 * Drives the decoration list page for flag balloons, number plates and wrappings through a lobby
 * without a real server. A test installs its decoration rows first and then opens the page from
 * the garage, because the page takes its list from the tables when it is shown. Clicks are made by
 * calling the view's handlers; their effects are read from the Posted events, the requests in
 * _sent, and the vehicle kept in UserData. Answers arrive only when a test invokes the success or
 * failure callback on _wrapper, so the state between request and answer can be checked too.
 */
using System.Numerics;
using Engine;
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

/// <summary>The flag balloon, number plate and wrapping pages: their lists, previews, apply and reset, and what each does otherwise.</summary>
public sealed class DecorationListPageTests : GaragePageTest
{
    /// <summary>
    /// Car 1001 is the selected one, so requests and stored serials are checked against it. Car
    /// 1004 is there for the wrapping test that switches cars.
    /// </summary>
    public DecorationListPageTests()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true), new GarageRows.Car(1004, ItemGrade.D, Owned: true));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
    }

    /// <summary>The kinds, with their item type: the plate list has no empty entry and a plate is always equipped.</summary>
    public static TheoryData<LobbyPageType, ItemType> Kinds => new()
    {
        { FlagBalloon, ItemType.FlagBalloon },
        { NumberPlate, ItemType.NumberPlate },
        { Wrapping, ItemType.Wrapping },
    };

    private UIDecorationListPageView Open(LobbyPageType type) => Assert.IsAssignableFrom<UIDecorationListPageView>(OpenFrom(LobbyPageType.Garage, type).PageView);

    /// <summary>
    /// Moves plate serials into the 22000 range, where the page finds its default plate 22001;
    /// other kinds keep the short serial. Serial 2 becomes 22002 for a plate and stays 2 for a
    /// wrapping.
    /// </summary>
    private static int Plate(ItemType type, int serial) => type == ItemType.NumberPlate ? 22000 + serial % 1000 : serial;

    /// <summary>
    /// Seven rows that cover each visibility case: row 4 is the only one that must be missing from
    /// a list, and row 3 the only one that is listed but locked. Tests look rows up by these
    /// positions, so changing an unlock type or owner here changes what they expect.
    /// </summary>
    private static DressRows.Deco[] Rows(ItemType type, int vehicle = 1001)
    {
        // Ignores its argument: only wrappings are bound to a car, and the other kinds carry 0.
        int For(int _) => type == ItemType.Wrapping ? vehicle : 0;
        return
        [
            new(Plate(type, 1), type, UnlockType.Basic, ItemGrade.C, 0, For(1)),          // free for everyone
            new(Plate(type, 2), type, UnlockType.Unlock, ItemGrade.D, 5, For(2), Owned: true),
            new(Plate(type, 3), type, UnlockType.Unlock, ItemGrade.E, 0, For(3)),         // locked
            new(Plate(type, 4), type, UnlockType.Unvisible, ItemGrade.E, 0, For(4)),      // hidden
            new(Plate(type, 5), type, UnlockType.Unvisible, ItemGrade.S, 0, For(5), Owned: true),
            new(Plate(type, 6), type, UnlockType.Unlock, ItemGrade.D, 5, For(6), Owned: true), // same grade and order as 2
            new(Plate(type, 7), type, UnlockType.Basic, ItemGrade.D, 1, For(7)),
        ];
    }

    /// <summary>
    /// Runs three frames before reading, so a toast requested by the last click has time to appear.
    /// Gives null when there is no current toast.
    /// </summary>
    private string? ToastText()
    {
        Frames(3);
        return UIPopupWrapper.CurrentToast?.MessageText?.Text;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_list_holds_usable_then_locked_entries_by_grade_order_and_serial_and_never_an_unheld_invisible_one(LobbyPageType page, ItemType type)
    {
        DressRows.Decorations(Rows(type));
        var view = Open(page);
        var expected = new List<int>();
        // Flag balloons and wrappings can be taken off, so their list starts with serial 0.
        if (type != ItemType.NumberPlate) expected.Add(0);
        // Usable: grade D (order 1, then the tie of order 5 by serial), C, S; then the locked E.
        expected.AddRange([Plate(type, 7), Plate(type, 2), Plate(type, 6), Plate(type, 1), Plate(type, 5), Plate(type, 3)]);
        // For flag balloons the whole sequence is 0, 7, 2, 6, 1, 5, 3; for plates it is 22007,
        // 22002, 22006, 22001, 22005, 22003. Row 4 appears in neither.
        Assert.Equal(expected, view.Items.Select(i => i.SerialNo));
        // HasItem is also true for the empty entry and for the Basic rows 1 and 7, which nobody
        // was given; only row 3 counts as locked.
        Assert.Equal([Plate(type, 3)], view.Items.Where(i => !i.HasItem).Select(i => i.SerialNo));
        Assert.Single(PostedOf(LobbyEvent.EventType.InstallRenderTextureCamera));
        Assert.False(view.IsApplyEnabled);
    }

    private static (Vector2 Min, Vector2 Max) WorldRect(RectTransform rect)
    {
        // Takes the smallest and largest coordinates of the four corners, so the result doesn't
        // depend on the order in which the corners are filled in.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_selected_cell_enlarged_with_its_frame_stays_inside_the_lists_padding(LobbyPageType page, ItemType type)
    {
        DressRows.Decorations(Rows(type));
        var view = Open(page);
        Frames(2);
        var scroller = view.List.Scroller!;
        // Inactive cells are left out, since they may still hold a serial from earlier use. Single
        // also proves that just one visible cell is marked as selected.
        var selected = Assert.Single(view.List.CellViews, c => c.SceneObject.ActiveInHierarchy && c.IsSelected(c.SerialNo));
        var (listMin, listMax) = WorldRect(scroller.SceneObject.GetComponent<RectTransform>()!);
        var card = selected.CachedObject!.SceneObject.GetComponent<RectTransform>()!;
        var (cardMin, cardMax) = WorldRect(card);
        // The world corners already include the card's enlargement but the frame's reach does not,
        // so it is multiplied by the card's own scale. A reach of 10 on a card scaled to 1.2 would
        // count as 12.
        float frame = CommonItemListPanel<UIDecorationPageView.DecorationItem>.FocusFrameReach * card.Transform.LocalScale.Y;
        // Vertically the frame must stay within the padding, with half a unit allowed for
        // rounding. The horizontal check below uses the bare left edge without padding.
        Assert.True(cardMin.Y - frame >= listMin.Y + scroller.Padding - 0.5f && cardMax.Y + frame <= listMax.Y - scroller.Padding + 0.5f,
            $"the selected card with its frame spans {cardMin.Y - frame:0.#}..{cardMax.Y + frame:0.#}, the list {listMin.Y:0.#}..{listMax.Y:0.#} with {scroller.Padding} padding");
        Assert.True(cardMin.X - frame >= listMin.X, "the frame reaches past the list's left edge");
        // Still the larger of the cards.
        Assert.True(view.List.SelectedSacle > view.List.DeSelectedSacle);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_locked_pick_is_previewed_with_its_unlock_message_and_cannot_be_applied_and_a_second_click_posts_nothing(LobbyPageType page, ItemType type)
    {
        DressRows.Decorations(Rows(type));
        var view = Open(page);
        var locked = view.Items.Single(i => !i.HasItem);
        // Drops the events posted while opening, so the single event below can only come from the
        // click.
        Posted.Clear();
        view.OnClickDecorationItem(locked);
        // The event type differs by kind, so only the count and the serial in the first integer
        // are checked.
        var preview = Assert.Single(Posted);
        Assert.Equal(locked.SerialNo, preview.GetIntValue(0));
        Assert.Equal("Unlock " + locked.SerialNo, ToastText());
        Assert.False(view.IsApplyEnabled);
        Posted.Clear();
        // The entry is already selected, so clicking it again must not repeat the preview.
        view.OnClickDecorationItem(locked);
        Assert.Empty(Posted);
        // The handler is called directly although the button is off: it has to refuse a locked
        // entry itself and not rely on the button's state.
        view.OnClickApplyButton();
        Assert.Empty(_sent);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Apply_sends_once_until_its_answer_a_refusal_is_logged_and_enables_it_again_a_success_equips(LobbyPageType page, ItemType type)
    {
        DressRows.Decorations(Rows(type));
        var view = Open(page);
        // Row 2 is owned and not yet equipped, which is what turns apply on once it is picked.
        var owned = view.Items.First(i => i.SerialNo == Plate(type, 2));
        view.OnClickDecorationItem(owned);
        Assert.True(view.IsApplyEnabled);
        // Three calls before any answer must leave one request. The waiting state belongs to the
        // answer code, not to a button.
        view.OnClickApplyButton();
        view.OnClickApplyButton();
        view.OnClickResetButton(); // shares the answer code: waits too
        var sent = Assert.IsType<RequestChangeVehicleDeco>(Assert.Single(_sent));
        Assert.Equal((1001, type, owned.SerialNo), (sent.VehicleItemSN, sent.ItemType, sent.DecoItemSN));
        Assert.False(view.IsApplyEnabled);

        // A refusal ends the waiting and keeps the pick, so the same entry can be sent again
        // without another click. EquipSN must not move, because it changes only on success.
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_CHANGE_VEHICLE_DECO, ResponseCode.InvalidVehicleDeco, true);
        Assert.True(LogSink.Contains("Request failed : InvalidVehicleDeco"));
        Assert.True(view.IsApplyEnabled);
        Assert.NotEqual(owned.SerialNo, view.EquipSN);

        view.OnClickApplyButton();
        Posted.Clear();
        // The answer is an empty packet, so the serial that becomes equipped comes from what the
        // page asked for. It must reach both the view and the stored vehicle.
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_VEHICLE_DECO, new ResponseChangeVehicleDeco(), true);
        Assert.Equal(owned.SerialNo, view.EquipSN);
        var vehicle = UserData.Instance.UserInfo.Vehicles[1001];
        // The last arm stands for wrappings, the only kind left in Kinds; a fourth kind would need
        // its own arm.
        Assert.Equal(owned.SerialNo, type switch { ItemType.FlagBalloon => vehicle.Flag, ItemType.NumberPlate => vehicle.NumberPlate, _ => vehicle.Wrapping });
        Assert.False(view.IsApplyEnabled);
        // Reset is on because the equipped serial now differs from the one a reset would put back.
        Assert.True(view.IsResetEnabled);
        Assert.Contains(PostedOf(LobbyEvent.EventType.VehicleAnimation), e => Equals(e.GetObjectValue(0), page) && e.GetStringValue(0) == "Select");
        Assert.Equal(Localization.Text(view.ApplyMessage), ToastText());
    }

    [Theory]
    [InlineData(FlagBalloon)]
    [InlineData(Wrapping)]
    public void The_empty_entry_leads_and_applying_it_while_something_is_equipped_sends_zero_as_a_reset_does(LobbyPageType page)
    {
        var type = page == FlagBalloon ? ItemType.FlagBalloon : ItemType.Wrapping;
        DressRows.Decorations(Rows(type));
        var vehicle = UserData.Instance.UserInfo.Vehicles[1001];
        // Stored before the page opens, so that the page starts with row 2 equipped and reset
        // already on.
        if (type == ItemType.FlagBalloon) vehicle.Flag = 2; else vehicle.Wrapping = 2;
        var view = Open(page);
        Assert.True(view.IsResetEnabled);
        var empty = view.Items[0];
        Assert.Equal(0, empty.SerialNo);
        view.OnClickDecorationItem(empty);
        Assert.True(view.IsApplyEnabled);
        view.OnClickApplyButton();
        // Serial 0 in the request is how a decoration is taken off; there is no separate request
        // for it.
        Assert.Equal(0, Assert.IsType<RequestChangeVehicleDeco>(Assert.Single(_sent)).DecoItemSN);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_VEHICLE_DECO, new ResponseChangeVehicleDeco(), true);
        Assert.False(view.IsResetEnabled);
    }

    [Fact]
    public void A_car_without_a_plate_shows_the_default_one_equipped_with_reset_off_and_leaving_posts_its_stored_zero()
    {
        // Neither row sets an unlock type, so both are Basic. 22001 can be used without being
        // owned.
        DressRows.Decorations(new DressRows.Deco(22001, ItemType.NumberPlate), new DressRows.Deco(22002, ItemType.NumberPlate, Owned: true));
        UserData.Instance.UserInfo.Vehicles[1001].NumberPlate = 0;
        var view = Open(NumberPlate);
        // A stored 0 is shown as plate 22001. Since that is also what a reset leads to, reset
        // stays off.
        Assert.Equal(22001, view.EquipSN);
        Assert.False(view.IsResetEnabled);
        Assert.Equal([22001, 22002], view.Items.Select(i => i.SerialNo));
        view.OnClickDecorationItem(view.Items[1]);
        Posted.Clear();
        Back();
        // Leaving undoes the preview of 22002 by posting the stored value as it is, 0 and not the
        // 22001 that the page displayed.
        Assert.Equal(0, Assert.Single(PostedOf(LobbyEvent.EventType.VehicleNumberPlate)).GetIntValue(0));

        // A reset puts the default plate back and sends it.
        UserData.Instance.UserInfo.Vehicles[1001].NumberPlate = 22002;
        // The same view object is shown again and must read the vehicle anew, since the stored
        // plate changed while the page was closed.
        Show(NumberPlate);
        Assert.True(view.IsResetEnabled);
        view.OnClickResetButton();
        // For plates a reset sends 22001 where the other kinds send 0. Single also shows that the
        // earlier preview and leaving sent no request.
        Assert.Equal(22001, Assert.IsType<RequestChangeVehicleDeco>(Assert.Single(_sent)).DecoItemSN);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_VEHICLE_DECO, new ResponseChangeVehicleDeco(), true);
        Assert.Equal(22001, UserData.Instance.UserInfo.Vehicles[1001].NumberPlate);
        Assert.False(view.IsResetEnabled);
    }

    [Fact]
    public void The_wrapping_list_holds_only_wrappings_made_for_the_selected_car()
    {
        // Both wrappings are free, so the car they are made for is the only thing that can keep
        // 2103 out.
        DressRows.Decorations(new DressRows.Deco(2101, ItemType.Wrapping, ForVehicle: 1001), new DressRows.Deco(2103, ItemType.Wrapping, ForVehicle: 1004));
        var view = Open(Wrapping);
        Assert.Equal([0, 2101], view.Items.Select(i => i.SerialNo));
        Back();
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1004;
        // Replaces the decoration rows with one wrapping for the other car, which leaves car 1004
        // with nothing but the empty entry.
        DressRows.Decorations(new DressRows.Deco(2101, ItemType.Wrapping, ForVehicle: 1001));
        Show(Wrapping);
        Assert.Equal([0], ((UIDecorationListPageView)Hud.CurPage!.PageView!).Items.Select(i => i.SerialNo));
    }

    [Fact]
    public void Leaving_the_wrapping_page_shows_the_stored_wrapping_and_clears_the_new_marks()
    {
        DressRows.Decorations(new DressRows.Deco(2101, ItemType.Wrapping, ForVehicle: 1001, Owned: true));
        var view = Open(Wrapping);
        view.OnClickDecorationItem(view.Items.Single(i => i.SerialNo == 2101));
        Posted.Clear();
        Back();
        // The pick was never applied and the car has no wrapping stored, so the preview goes back
        // to 0.
        Assert.Equal(0, Assert.Single(PostedOf(LobbyEvent.EventType.VehicleWrapping)).GetIntValue(0));
        // The owned wrapping counts as seen once the page has been left.
        Assert.Equal(NewState.Done, FirstDataManager.IsNewData(ItemType.Wrapping, 2101));
    }
}
