/*
 * Drives the accessory and paint pages through their click handlers and sliders, with table rows
 * and saved user data prepared before the page opens. Each edit is checked on three sides: the
 * view's own state, the lobby events posted as a preview, and the requests collected in _sent. No
 * server answers, so a test plays the reply itself through _wrapper, as a success or a failure,
 * and then looks at what was saved. The order matters: rows and saved values first, then the page,
 * then edits, then the reply.
 */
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

/// <summary>The accessory page (slots, grid, save and clear-all) and the paint page (sliders, apply and reset).</summary>
public sealed class AccessoryPaintPageTests : GaragePageTest
{
    /// <summary>
    /// Vehicle 1001 is owned and selected, so both pages work on it. The four decorations cover a
    /// free, an owned, a locked and a hidden accessory; the tests rely on their serials and order.
    /// </summary>
    public AccessoryPaintPageTests()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        DressRows.Decorations(
            new DressRows.Deco(2401, ItemType.Accessory),                                        // free
            new DressRows.Deco(2402, ItemType.Accessory, UnlockType.Unlock, ItemGrade.C, Owned: true),
            new DressRows.Deco(2403, ItemType.Accessory, UnlockType.Unlock, ItemGrade.A),       // locked
            new DressRows.Deco(2404, ItemType.Accessory, UnlockType.Unvisible));                // hidden
    }

    private T Open<T>(LobbyPageType type) where T : UIBasePageView => Assert.IsType<T>(OpenFrom(LobbyPageType.Garage, type).PageView);

    /// <summary>
    /// Slot count and saved serials must be set before the page opens, because opening already fits
    /// the saved list to the slots.
    /// </summary>
    private UIAccessoryPageView Accessories(int slots, params int[] saved)
    {
        DressRows.Vehicle(1001).AccSlotCount = (byte)slots;
        UserData.Instance.UserInfo.Vehicles[1001].Accessories = saved;
        return Open<UIAccessoryPageView>(Accessory);
    }

    /// <summary>
    /// Lets three frames pass before reading the message; gives null when there is no toast or it
    /// has no label.
    /// </summary>
    private string? ToastText()
    {
        Frames(3);
        return UIPopupWrapper.CurrentToast?.MessageText?.Text;
    }

    // ---- accessories -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(3, new[] { 2401 }, new[] { 2401, 0, 0 })]
    [InlineData(2, new[] { 2401, 2402, 2401, 2402 }, new[] { 2401, 2402 })] // saved beyond the slots is cut
    [InlineData(0, new[] { 2401 }, new int[0])]
    [InlineData(2, new int[0], new[] { 0, 0 })]
    public void The_slots_follow_the_vehicle_row_and_the_saved_accessories_are_cut_to_them(int slots, int[] saved, int[] shown)
    {
        var view = Accessories(slots, saved);
        Assert.Equal(shown, view.DisplayAccessories.Select(a => a.SerialNo));
        // Opening the page also rewrites the saved list: [2401] with three slots is padded to
        // [2401, 0, 0], and four serials with two slots are cut to the first two.
        Assert.Equal(shown, UserData.Instance.UserInfo.Vehicles[1001].Accessories);
        Assert.Equal(slots, view.Applied.CellViews.Count);
        // The first slot starts selected; -1 means there is no slot to select.
        Assert.Equal(slots > 0 ? 0 : -1, view.SelectAppliedIndex);
        // The locked 2403 is listed so it can be tried on, while the hidden 2404 is left out.
        Assert.Equal([2401, 2402, 2403], view.Items.Select(i => i.SerialNo));
        // Display and saved list were fitted alike, so nothing differs and there is nothing to
        // save.
        Assert.False(view.IsApplyEnabled);
        Assert.Equal(shown.Any(s => s > 0), view.IsResetEnabled);
    }

    [Fact]
    public void A_saved_serial_that_is_no_accessory_is_an_empty_slot_and_save_clears_it()
    {
        // 99999 has no decoration row. The page shows it as 0, and that difference from the saved
        // list is what enables saving without any edit.
        var view = Accessories(2, 2401, 99999);
        Assert.Equal([2401, 0], view.DisplayAccessories.Select(a => a.SerialNo));
        Assert.True(view.IsApplyEnabled);
        view.OnClickApplyButton();
        Assert.Equal([2401, 0], Assert.IsType<int[]>(Assert.IsType<RequestUpdateVehicleAcc>(Assert.Single(_sent)).AccessorySNs));
    }

    [Fact]
    public void Each_edit_is_previewed_a_locked_pick_blocks_saving_and_a_save_sends_one_serial_per_slot()
    {
        var view = Accessories(3);
        // Drops the events posted while opening, so the later counts cover only the edits.
        Posted.Clear();
        view.OnClickDecorationItem(view.Items[0]);                 // 2401 into slot 0
        view.OnClickAppliedItem(2);                                // slot 2 shows its own (empty) accessory
        view.OnClickDecorationItem(view.Items.Single(i => i.SerialNo == 2403)); // locked into slot 2
        Assert.Equal("Unlock 2403", ToastText());
        // The locked pick is previewed like the free one, and selecting slot 2 in between posts
        // nothing.
        Assert.Equal([(0, 2401), (2, 2403)], PostedOf(LobbyEvent.EventType.VehicleAccessory).Select(e => (e.GetIntValue(0), e.GetIntValue(1))));
        // One locked accessory blocks the whole save, even though slot 0 holds a valid change.
        Assert.False(view.IsApplyEnabled);
        view.OnClickApplyButton();
        Assert.Empty(_sent);

        view.OnClickDecorationItem(view.Items.Single(i => i.SerialNo == 2403)); // the pick again: nothing
        Assert.Equal(2, PostedOf(LobbyEvent.EventType.VehicleAccessory).Count());
        // Emptying the selected slot 2 removes the locked pick, leaving [2401, 0, 0], which
        // differs from the saved empty slots and may be sent.
        view.OnClickDeleteItem();
        Assert.Equal(0, view.DisplayAccessories[2].SerialNo);
        Assert.True(view.IsApplyEnabled);
        view.OnClickAppliedItem(2);                                // the selected slot again: nothing
        view.OnClickApplyButton();
        // With the first request unanswered, neither a second save nor a clear-all sends anything;
        // the single entry in _sent proves it.
        view.OnClickApplyButton();
        view.OnClickResetButton();
        var sent = Assert.IsType<RequestUpdateVehicleAcc>(Assert.Single(_sent));
        Assert.Equal(1001, sent.VehicleItemSN);
        Assert.Equal([2401, 0, 0], Assert.IsType<int[]>(sent.AccessorySNs));
        // Plays the server's success reply; only now does the test expect the saved list to change
        // and the buttons to follow it.
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_UPDATE_VEHICLE_ACC, new ResponseUpdateVehicleAcc(), true);
        Assert.Equal([2401, 0, 0], Assert.IsType<int[]>(UserData.Instance.UserInfo.Vehicles[1001].Accessories));
        Assert.False(view.IsApplyEnabled);
        Assert.True(view.IsResetEnabled);
        Assert.Equal(Localization.Text(view.ApplyMessage), ToastText());
    }

    [Fact]
    public void Clear_all_empties_every_slot_at_once_and_on_success_takes_every_accessory_off_the_model()
    {
        var view = Accessories(2, 2401, 2402);
        // Clear-all sends its request directly, without a press on the apply button.
        view.OnClickResetButton();
        Assert.All(view.DisplayAccessories, a => Assert.Equal(0, a.SerialNo));
        Assert.Equal([0, 0], Assert.IsType<int[]>(Assert.IsType<RequestUpdateVehicleAcc>(Assert.Single(_sent)).AccessorySNs));
        Posted.Clear();
        // A refusal leaves the saved serials alone but does not put them back on display, so the
        // slots stay empty and count as an unsaved edit.
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_UPDATE_VEHICLE_ACC, ResponseCode.InvalidVehicleDeco, true);
        Assert.True(LogSink.Contains("Request failed : InvalidVehicleDeco"));
        Assert.Equal([2401, 2402], Assert.IsType<int[]>(UserData.Instance.UserInfo.Vehicles[1001].Accessories));
        Assert.True(view.IsApplyEnabled); // the empty slots differ from the saved ones
        // Works again because the failure ended the pending request.
        view.OnClickResetButton();
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_UPDATE_VEHICLE_ACC, new ResponseUpdateVehicleAcc(), true);
        Assert.Equal([0, 0], Assert.IsType<int[]>(UserData.Instance.UserInfo.Vehicles[1001].Accessories));
        // One event carries the whole array, instead of one event per slot as with single edits.
        Assert.Equal([0, 0], Assert.IsType<int[]>(Assert.Single(PostedOf(LobbyEvent.EventType.VehicleAccessories)).GetObjectValue(0)));
        Assert.False(view.IsResetEnabled);
    }

    [Fact]
    public void Without_slots_a_grid_pick_changes_only_the_grids_selection()
    {
        var view = Accessories(0);
        Posted.Clear();
        view.OnClickDecorationItem(view.Items[0]);
        Assert.Equal(2401, view.SelectDecorationSN);
        Assert.Empty(PostedOf(LobbyEvent.EventType.VehicleAccessory));
        Assert.False(view.IsApplyEnabled);
        // Index 0 does not exist with zero slots, so the click is ignored and the selection stays
        // at -1.
        view.OnClickAppliedItem(0);
        Assert.Equal(-1, view.SelectAppliedIndex);
    }

    // ---- paint -----------------------------------------------------------------------------------------------

    private UIPaintPageView Paint(int paint, int money = 10_000)
    {
        // The base colour (200, 40, 40) is 0xC82828 in packed form, the value the tests below use
        // for a vehicle in its base paint. The price is 500, which the default money covers.
        var row = DressRows.Vehicle(1001);
        (row.R, row.G, row.B, row.PaintCostType, row.PaintCostValue) = (200, 40, 40, MoneyType.SC, 500);
        UserData.Instance.UserInfo.Vehicles[1001].Paint = paint;
        UserData.Instance.Currency.SetCurrency(money, 0, 0);
        return Open<UIPaintPageView>(LobbyPageType.Paint);
    }

    [Fact]
    public void A_saved_paint_of_zero_reads_black_apply_waits_for_a_move_and_a_move_back_disables_it_again()
    {
        // A saved 0 is taken as the colour black, not as "no paint, use the base colour".
        var view = Paint(0);
        Assert.Equal(new UIPaintPageView.HSV(0f, 0f, 0f), view.CommitHSV);
        Assert.Equal(0f, view.BSlider!.Value);
        Assert.False(view.IsApplyEnabled);
        Assert.True(view.IsResetEnabled); // black is not the base colour
        Posted.Clear();
        // Setting the slider value runs the page's change handling. With saturation 0 the colour
        // is a grey, so brightness 0.5 gives a red channel of 0.5.
        view.BSlider.Value = 0.5f;
        Assert.True(view.IsApplyEnabled);
        var color = Assert.IsType<Color>(Assert.Single(PostedOf(LobbyEvent.EventType.VehicleColor)).GetObjectValue(0));
        Assert.Equal(0.5f, color.R, 3);
        // Back at the committed value the edit is gone: the button compares colours and does not
        // remember that a slider moved.
        view.BSlider.Value = 0f;
        Assert.False(view.IsApplyEnabled);
    }

    [Fact]
    public void Apply_is_confirmed_at_its_price_sends_the_24_bit_colour_and_on_success_saves_it()
    {
        var view = Paint(0xC82828);
        view.HSlider!.Value = 0.5f;
        // The click only opens the price popup; the request goes out after OK. The frames in
        // between let the popup open and its answer be handled.
        view.OnClickApply();
        Frames(3);
        var popup = Assert.Single(PopupsOf<UIPopupMoneyMessage>());
        popup.OnClickOK();
        Frames(2);
        var sent = Assert.IsType<RequestChangeVehiclePaint>(Assert.Single(_sent));
        Assert.Equal(1001, sent.VehicleItemSN);
        Assert.Equal(UIPaintPageView.Pack(view.CurrHSV.Color), sent.Paint);
        Assert.Equal(0, sent.Paint & unchecked((int)0xFF000000));
        // The new colour is not committed yet, but the button is off while the reply is
        // outstanding.
        Assert.False(view.IsApplyEnabled);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_CHANGE_VEHICLE_PAINT, new ResponseChangeVehiclePaint(), true);
        Assert.Equal(sent.Paint, UserData.Instance.UserInfo.Vehicles[1001].Paint);
        // After success the edited colour becomes the committed one, against which later edits are
        // compared.
        Assert.Equal(view.CurrHSV, view.CommitHSV);
        Assert.Contains(PostedOf(LobbyEvent.EventType.VehicleAnimation), e => Equals(e.GetObjectValue(0), LobbyPageType.Paint));
        Assert.Equal(Localization.Text("PAINT APPLIED COMPLETE"), ToastText());
    }

    [Fact]
    public void Apply_stays_off_while_the_player_cannot_pay_and_the_price_shows_red()
    {
        var view = Paint(0xC82828, money: 100);
        // The hue is moved so that a real edit exists; what keeps the button off is then the
        // money, 100 against a price of 500.
        view.HSlider!.Value = 0.3f;
        Assert.False(view.IsApplyEnabled);
        Assert.True(view.ApplyCached!.TryGetObject(UIPaintPageView.TEXT_NUM, 0, out var text));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ((Label)text!).Color);
        Assert.Equal("500", ((Label)text).Text);
    }

    [Theory]
    [InlineData(0xC82828, false)] // the saved paint is the base colour: only the edits are dropped
    [InlineData(0x00FF00, true)]
    public void Reset_returns_to_the_base_colour_and_sends_only_when_the_saved_paint_differs(int saved, bool sends)
    {
        var view = Paint(saved);
        // Gives the reset an unsaved edit to drop, which matters most in the case where the saved
        // paint already is the base colour.
        view.SSlider!.Value = 0.1f;
        view.OnClickReset();
        Frames(3);
        Assert.Single(PopupsOf<UIPopupMessage>()).OnClickOK();
        Frames(2);
        if (sends)
        {
            Assert.Equal(1001, Assert.IsType<RequestResetVehiclePaint>(Assert.Single(_sent)).VehicleItemSN);
            _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_RESET_VEHICLE_PAINT, new ResponseResetVehiclePaint(), true);
        }
        else Assert.Empty(_sent);
        // Holds on both paths: without a request the saved paint was 0xC82828 all along, and with
        // one the success reply replaces 0x00FF00 by it.
        Assert.Equal(0xC82828, UserData.Instance.UserInfo.Vehicles[1001].Paint);
        Assert.Equal(view.BaseHSV, view.CurrHSV);
        Assert.False(view.IsResetEnabled);
        Assert.False(view.IsApplyEnabled);
    }

    [Fact]
    public void A_refused_paint_is_logged_and_keeps_the_edit_and_the_saved_colour()
    {
        var view = Paint(0xC82828);
        view.HSlider!.Value = 0.6f;
        // Sends directly, without the price popup that OnClickApply opens.
        view.RequestApply();
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_CHANGE_VEHICLE_PAINT, ResponseCode.NotEnoughMoney, true);
        Assert.True(LogSink.Contains("Request failed : NotEnoughMoney"));
        Assert.Equal(0xC82828, UserData.Instance.UserInfo.Vehicles[1001].Paint);
        Assert.Equal(0.6f, view.CurrHSV.h, 3);
        // The refusal ends the pending request and the hue still differs from the committed one,
        // so the player can try again.
        Assert.True(view.IsApplyEnabled);
    }

    /// <summary>
    /// In the third case 1.7 is clamped to 1 (FF), -0.2 to 0 (00), and 0.5 × 255 = 127.5 is rounded
    /// to 128 (80), giving 0xFF0080.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0xFF0000)]
    [InlineData(0f, 1f, 0f, 0f, 0x00FF00)]  // alpha is never stored
    [InlineData(1.7f, -0.2f, 0.5f, 0.3f, 0xFF0080)] // channels clamped, then rounded
    [InlineData(0f, 0f, 0f, 1f, 0)]
    public void The_stored_paint_is_24_bits_of_clamped_rounded_channels(float r, float g, float b, float a, int packed) =>
        Assert.Equal(packed, UIPaintPageView.Pack(new Color(r, g, b, a)));

    /// <summary>
    /// Grey 0x80 is 128 ÷ 255 = 0.502 in brightness; greys and black have no hue of their own and
    /// must read as hue 0 and saturation 0.
    /// </summary>
    [Theory]
    [InlineData(0xFF0000, 0f, 1f, 1f)]
    [InlineData(0x00FF00, 0.333f, 1f, 1f)]
    [InlineData(0x808080, 0f, 0f, 0.502f)]
    [InlineData(0x000000, 0f, 0f, 0f)]
    public void Hsv_round_trips_the_saved_colours(int paint, float h, float s, float v)
    {
        var hsv = new UIPaintPageView.HSV(paint.ToColor());
        Assert.Equal((h, s, v), (MathF.Round(hsv.h, 3), MathF.Round(hsv.s, 3), MathF.Round(hsv.v, 3)));
        // Packs the unrounded values, so the way through HSV must return the exact integer;
        // otherwise a saved paint would look edited or change when stored again.
        Assert.Equal(paint, UIPaintPageView.Pack(hsv.Color));
    }

    /// <summary>
    /// Filters by type so that other open popups do not disturb a count, and copies into a new list
    /// that stays unchanged when a popup closes.
    /// </summary>
    private static List<T> PopupsOf<T>() where T : UIPopupBase
    {
        var list = UIPopupManager.OpenedPopupList;
        return Enumerable.Range(0, list.Count).Select(i => list[i]).OfType<T>().ToList();
    }
}
