/*
 * Drives the currency bar by changing UserData.Instance.Currency and reads back what its displays
 * show: the count-up, the freeze while disabled, the mapping from money types, absent displays and
 * the shop buttons. The last test covers the limit and discount labels of a product tile instead.
 * An amount set before the bar is built is shown at once, while a change made afterwards starts a
 * count of about one second. The order of those two calls therefore matters, and Frames or Seconds
 * must run before a counted value can be checked.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using T = Game.UI.UICurrency.CurrencyType;

namespace Game.Tests.Ui;

public sealed class CurrencyBarTests : PopupTest
{
    private sealed class Watcher : Component { }

    /// <summary>
    /// With no types given it passes null instead of an empty array, which asks for the default
    /// set. The money type test finds SC, HC, RacepassTicket and SpinToken displays in it.
    /// </summary>
    private static UICurrency Bar(params T[] types)
    {
        var canvas = UiFactory.CreateCanvas("Lobby", 10);
        return UICurrencyTemplates.CreateCurrencyBar("Currency", canvas.Transform, types.Length == 0 ? null : types);
    }

    /// <summary>
    /// The type must have a display on the bar: for an absent one GetCurrency returns null and this
    /// throws.
    /// </summary>
    private static string Shown(UICurrency bar, T type) => bar.GetCurrency(type)!.CountText!.TextSpan.ToString();

    [Fact]
    public void A_change_counts_up_every_frame_to_the_exact_amount_and_a_second_change_restarts_from_the_shown_value()
    {
        UserData.Instance.Currency.SetCurrency(1000, 0, 0);
        var bar = Bar();
        var sc = bar.GetCurrency(T.SC)!;
        Assert.Equal("1,000", Shown(bar, T.SC));

        UserData.Instance.Currency.SetCurrency(2000, 0, 0);
        // The value before the first frame goes in as well, so 30 frames give 31 values and 30
        // neighbouring pairs. Each pair must rise strictly, so a frame that leaves the number
        // standing fails the test.
        var seen = new List<int> { sc.CurrencyValue };
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            seen.Add(sc.CurrencyValue);
        }
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
        int midway = sc.CurrencyValue;
        // After 30 frames about half of the way from 1,000 to 2,000 must be done.
        Assert.InRange(midway, 1400, 1600);

        UserData.Instance.Currency.SetCurrency(500, 0, 0); // down from the value on screen
        Frames(1);
        // The upper bound proves where the second count starts: from about 1,500 one frame must
        // already lead downwards. A restart from the old target of 2,000 would still stand above
        // midway here.
        Assert.InRange(sc.CurrencyValue, 500, midway - 1);
        // Slightly longer than a whole count, so the end value must be exact and IsCounting off.
        Seconds(1.1f);
        Assert.Equal(500, sc.CurrencyValue);
        Assert.Equal("500", Shown(bar, T.SC));
        Assert.False(sc.IsCounting);

        UserData.Instance.Currency.SetCurrency(1_234_567, 0, 0);
        Seconds(1.1f);
        Assert.Equal("1,234,567", Shown(bar, T.SC));
    }

    [Fact]
    public void Disabling_freezes_a_count_and_enabling_shows_every_amount_at_once()
    {
        UserData.Instance.Currency.SetCurrency(1000, 10, 5);
        var bar = Bar();
        UserData.Instance.Currency.SetCurrency(2000, 20, 5);
        // Twenty frames stop the count to 2,000 part of the way, which the range check on the
        // frozen value below confirms.
        Frames(20);
        bar.SceneObject.SetActive(false);
        int frozen = bar.GetCurrency(T.SC)!.CurrencyValue;
        UserData.Instance.Currency.SetCurrency(3000, 20, 5); // not heard while disabled
        Frames(30);
        Assert.Equal(frozen, bar.GetCurrency(T.SC)!.CurrencyValue);
        Assert.InRange(frozen, 1001, 1999);

        bar.SceneObject.SetActive(true);
        // No frame runs between enabling and this check, so enabling itself must read the current
        // amounts; it neither resumes the frozen count nor starts a new one.
        Assert.Equal("3,000", Shown(bar, T.SC));
        Assert.Equal("25", Shown(bar, T.HC)); // free plus paid
        Assert.False(bar.GetCurrency(T.SC)!.IsCounting);
    }

    [Theory]
    [InlineData(MoneyType.SC, T.SC)]
    [InlineData(MoneyType.HC, T.HC)]
    [InlineData(MoneyType.RacepassTicket, T.RacepassTicket)]
    [InlineData(MoneyType.SpinToken, T.SpinToken)]
    [InlineData(MoneyType.IAP, null)]
    [InlineData(MoneyType.PaidHC, null)]
    [InlineData(MoneyType.Free, null)]
    public void Money_types_map_to_their_displays_and_the_others_to_none(MoneyType money, T? expected)
    {
        var bar = Bar();
        // A money type without a display yields null from GetCurrency, and the ?. turns that into
        // a null currency type, which matches the null rows.
        Assert.Equal(expected, bar.GetCurrency(money)?.CurrencyType);
    }

    [Fact]
    public void Absent_displays_are_skipped_and_a_count_format_wraps_the_number()
    {
        UserData.Instance.Currency.SetRacepassTicket(12);
        var canvas = UiFactory.CreateCanvas("Lobby", 10);
        var bar = UICurrencyTemplates.CreateCurrencyBar("Currency", canvas.Transform, [T.RacepassTicket],
            new Dictionary<T, string> { [T.RacepassTicket] = "x{0}" });
        Assert.Equal([T.RacepassTicket], bar.CurrencyList.Keys);
        Assert.Null(bar.GetCurrency(T.SC));
        Assert.Equal("x12", Shown(bar, T.RacepassTicket));
        // The thousands separator is applied first and the format wraps the result: 1500 becomes
        // 1,500 and then x1,500.
        Assert.Equal("x1,500", bar.GetCurrency(T.RacepassTicket)!.GetCountStr(1500));
        bar.OnClickCurrencyButton(T.SC); // no display: nothing
        UserData.Instance.Currency.SetRacepassTicket(40);
        Seconds(1.1f);
        Assert.Equal("x40", Shown(bar, T.RacepassTicket));
    }

    [Fact]
    public void The_shop_buttons_act_only_in_the_lobby_scene_with_the_shop_open()
    {
        var pages = new List<object?>();
        // An observer is registered together with a component, which is all the empty Watcher is
        // for. It collects the first value of each ChangePage event, so the list shows which pages
        // the buttons asked for.
        LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o =>
        {
            var e = ((LobbyNotify)o!).Event;
            if (e.Type == LobbyEvent.EventType.ChangePage) pages.Add(e.GetObjectValue(0));
        });
        var bar = Bar();
        var shop = bar.GetCurrency(T.HC)!.Button!;
        Assert.False(shop.Interactable); // no lobby controller: the shop is shut

        var contents = new OpenContentsController();
        bar.LobbyContents = () => contents;
        // Called after LobbyContents is assigned, so that the button's state is worked out with
        // the controller present.
        bar.UpdateButtonInteractable();
        Assert.True(shop.Interactable);
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        // The button is interactable here and the click still opens no page, so being interactable
        // is not enough: the scene counts too.
        shop.OnClick.Invoke();
        Assert.Empty(pages);

        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        shop.OnClick.Invoke();
        Assert.Equal([LobbyPageType.Shop], pages);

        bar.LobbyContents = null;
        // Calls the handler directly, past the button, so the handler itself has to refuse when
        // there is no lobby controller. The list keeps its one entry from the click before.
        bar.OnClickCurrencyButton(T.HC);
        Assert.Single(pages);
    }

    [Fact]
    public void A_product_tile_shows_the_zero_form_of_the_limit_its_maximum_and_the_refresh_time()
    {
        var canvas = UiFactory.CreateCanvas("Shop", 10);
        var tile = UIItemIconTemplates.CreateProductIcon("Product", canvas.Transform);
        var limit = tile.LimitHud;
        // Zero has a label of its own: it replaces the number label, and a later count of 3 swaps
        // them back.
        limit.SetCurrentLimitText(0);
        Assert.True(limit.LimitTextCurrentZero!.SceneObject.ActiveSelf);
        Assert.False(limit.LimitTextCurrent!.SceneObject.ActiveSelf);
        limit.SetCurrentLimitText(3);
        limit.SetMaxLimitText(5);
        Assert.Equal(("3", "5"), (limit.LimitTextCurrent.Text, limit.LimitTextMax!.Text));
        Assert.False(limit.LimitTextCurrentZero.SceneObject.ActiveSelf);
        limit.SetRefreshTimeText(TimeSpan.FromHours(26).Ticks);
        // The expected text comes from the same formatter, so this checks the tile's choice of
        // arguments and that ticks are taken as a duration, not the wording.
        Assert.Equal(UIUtility.ToStringLeftTimePair(TimeSpan.FromHours(26), 1, false), limit.LimitRefreshTimeText!.Text);
        limit.SetActiveRefreshTime(false);
        Assert.False(limit.LimitRefreshTimeRoot!.ActiveSelf);
        tile.DiscountHud.SetText("-30%");
        Assert.Equal("-30%", tile.DiscountHud.DiscountText!.Text);

        // A limit HUD made on its own has no labels assigned; the call passes by not throwing.
        new ProductIconBasic.ProductLimitHud().SetMaxLimitText(3); // absent labels are skipped
        Assert.False(tile.ItemIcon!.GetComponent<Button>()!.Enabled);
        var open = UIItemIconTemplates.CreateProductIcon("Open", canvas.Transform, enableIconButton: true);
        Assert.True(open.ItemIcon!.GetComponent<Button>()!.Enabled);
    }
}
