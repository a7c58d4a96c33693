/*
 * Checks the popup that turns a gained amount into icons flying to a currency bar. Each test
 * builds a parameter with amounts and a start point, opens the popup, and steps time while reading
 * the icons' states and the pool. The bar made in the constructor has slots for SC and HC alone,
 * which decides what can fly. The popup closes by itself once nothing is left in flight, so tests
 * keep their own reference to read it afterwards.
 */
using System.Numerics;
using Engine;
using Game.Lobby.Progression;
using Game.Protocol.Enums;
using Game.Tests.Ui;
using Game.UI;
using static Game.Lobby.Progression.UIPopupGainCurrency;

namespace Game.Tests.Progression;

public sealed class GainCurrencyPopupTests : PopupTest
{
    private readonly UICurrency _bar;

    public GainCurrencyPopupTests()
    {
        UIPopupManager.Initialize();
        var canvas = UiFactory.CreateCanvas("Screen", 5);
        _bar = UICurrencyTemplates.CreateCurrencyBar("Bar", canvas.Transform, [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC]);
    }

    private UIPopupGainCurrencyParam Param(params (MoneyType Type, int Amount)[] amounts)
    {
        var param = new UIPopupGainCurrencyParam { UICurrency = _bar, ReceiveOriginPoint = new Vector3(640f, 360f, 0f) };
        foreach (var (type, amount) in amounts) param.AddCurrency(type, amount);
        return param;
    }

    /// <summary>
    /// Ten units make one icon and a part of ten counts as a whole one, so 95 gives 10. Zero and
    /// negative amounts give none, and MaxIconsPerType caps the rest.
    /// </summary>
    [Theory]
    [InlineData(95, 10)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1000, 100)] // an ordinary mission reward: one icon per ten, uncut
    [InlineData(1_000_000, MaxIconsPerType)] // a runaway amount flies a bounded volley
    public void The_icon_count_is_the_amount_over_the_rate_rounded_up(int amount, int icons)
    {
        var popup = Open<UIPopupGainCurrency>(Param((MoneyType.SC, 1)))!;
        Assert.Equal(icons, popup.IconCount(MoneyType.SC, amount));
    }

    [Fact]
    public void Soft_currency_icons_all_start_before_hard_ones_and_the_popup_closes_when_all_landed()
    {
        var started = new List<MoneyType>();
        UIPopupGainCurrency? popup = null;
        // The handler is attached in the show callback so that the very first icon start is
        // recorded too. 30 SC makes three icons and 20 HC makes two.
        UIPopupManager.Show<UIPopupGainCurrency>(Param((MoneyType.SC, 30), (MoneyType.HC, 20)), p => { popup = p; p!.IconStarted += started.Add; });
        Seconds(0.5f);
        Assert.Equal([MoneyType.SC, MoneyType.SC, MoneyType.SC, MoneyType.HC, MoneyType.HC], started);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());
        Seconds(1.2f);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());
        Assert.Equal(5, popup!.IconItems.Count);
        Assert.Equal(5, popup.IdleIconCount);
    }

    /// <summary>
    /// The checks fall about 0.5, 0.6 and 1.1 s after opening: still at the spring-out place, then
    /// on the way to the slot, then landed and idle.
    /// </summary>
    [Fact]
    public void One_icon_springs_out_waits_and_lands_on_its_slot_after_the_wait_and_the_flight()
    {
        var popup = Open<UIPopupGainCurrency>(Param((MoneyType.HC, 5)))!;
        Frames(1);
        var icon = Assert.Single(popup.IconItems);
        Seconds(0.5f);
        Assert.Equal(UIPopupGainCurrency.State.MoveCreatePos, icon.State);
        Seconds(0.1f);
        Assert.Equal(UIPopupGainCurrency.State.MoveTargetPos, icon.State);
        Seconds(0.5f);
        Assert.Equal(UIPopupGainCurrency.State.None, icon.State);
        Assert.Equal(1, popup.IdleIconCount); // back in the pool
    }

    [Fact]
    public void A_second_volley_keeps_the_popup_open_until_both_landed_and_reuses_the_icons()
    {
        var popup = Open<UIPopupGainCurrency>(Param((MoneyType.SC, 20)))!;
        Seconds(0.8f);
        // The second volley starts 0.8 s into the first, so at 1.2 s the first is down while the
        // second still holds the popup open.
        popup.PlayGainCurrency(Param((MoneyType.SC, 10)));
        Seconds(0.4f); // the first volley has landed
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());
        Seconds(1f);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());
        // Read after both volleys, this is the most icons needed so far; a later volley of two
        // must not add to it.
        int made = popup.IconItems.Count;

        var again = Open<UIPopupGainCurrency>(Param((MoneyType.SC, 20)))!;
        Assert.Same(popup, again);
        Seconds(1.5f);
        Assert.Equal(made, popup.IconItems.Count);
    }

    [Fact]
    public void Nothing_to_fly_closes_at_once_and_a_type_without_a_slot_is_skipped()
    {
        Open<UIPopupGainCurrency>(Param((MoneyType.SC, 0)));
        Frames(1);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainCurrency>());

        // 50 tickets have no slot on this bar and make no icon, while the 10 SC beside them still
        // fly.
        var popup = Open<UIPopupGainCurrency>(Param((MoneyType.RacepassTicket, 50), (MoneyType.SC, 10)))!;
        Assert.All(popup.IconItems, i => Assert.Equal(MoneyType.SC, i.MoneyType));
    }
}
