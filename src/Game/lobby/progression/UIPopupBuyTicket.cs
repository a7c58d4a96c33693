using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// Buys race pass tickets ("+ {0}" a purchase): while the season's advertisement purchases are left only the
/// advertisement button shows (no price); after them only the paid button, at the season's rising price, enabled
/// while the player can pay. Both send the same request, the pressed button deaf until the answer; success shows the
/// purchase toast and closes the popup. No advertisement is played here. Main thread only.
/// </summary>
public sealed class UIPopupBuyTicket : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    public const string COUNT_FORMAT = "+ {0}";

    // Set up with the view.
    public Label? _ticketCount;
    public Button? _btnAd;
    public Button? _btnMoney;
    public UIObjectActivation? _btnMoneyActivation;
    public Image?[] _costIcon = [];
    public Label?[] _costValue = [];
    public string _purchaseSuccessMsgKey = "RacePass_Ticket_Purchased";

    public bool IsAdShown => _btnAd?.SceneObject.ActiveSelf ?? false;
    public bool IsMoneyShown => _btnMoney?.SceneObject.ActiveSelf ?? false;
    public bool IsMoneyEnabled => _btnMoneyActivation?.IsEnabled ?? false;
    public string? PriceText => _costValue.Length > 0 ? _costValue[0]?.Text : null;

    public override void OnCreate()
    {
        base.OnCreate();
        _btnAd?.OnClick.AddListener(OnClickAd);
        _btnMoney?.OnClick.AddListener(OnClickBuyTicket);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (_ticketCount is not null)
            _ticketCount.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, UserData.Instance.RacePass.DataTable?.TicketPurchaseCount ?? 0);
        if (_btnAd is not null) _btnAd.Interactable = true;
        if (_btnMoney is not null) _btnMoney.Interactable = true;
        SetCost();
    }

    /// <summary>The price of the next paid purchase (0 without a season).</summary>
    public static int Price(UserRacePass pass) => pass.DataTable is { } row ? TableRules.TicketPurchasePrice(row, pass.TicketPurchaseCount) : 0;

    public void SetCost()
    {
        var pass = UserData.Instance.RacePass;
        bool ad = pass.HasAdTicket();
        _btnAd?.SceneObject.SetActive(ad);
        _btnMoney?.SceneObject.SetActive(!ad);
        if (ad || pass.DataTable is not { } row) return;
        foreach (var icon in _costIcon) icon?.SceneObject.SetActive(false);
        UIUtility.LoadCurrencyMiniIcon(row.TicketPurchaseCostType, sprite =>
        {
            foreach (var icon in _costIcon)
            {
                if (icon is null || !EngineObject.Exists(icon) || sprite is null) continue;
                icon.Sprite = sprite;
                icon.SceneObject.SetActive(true);
            }
        });
        int price = Price(pass);
        var text = price.ToString(CultureInfo.InvariantCulture);
        foreach (var value in _costValue)
            if (value is not null) value.Text = text;
        _btnMoneyActivation?.OnEnabledObject(UserData.Instance.Currency.IsEnoughMoney(row.TicketPurchaseCostType, price));
    }

    public void OnClickAd()
    {
        var pass = UserData.Instance.RacePass;
        if (!pass.HasAdTicket() || _btnAd is not { Interactable: true } button) return;
        button.Interactable = false;
        pass.RequestTicketPurchase(ok => Answered(button, ok));
    }

    public void OnClickBuyTicket()
    {
        if (_btnMoneyActivation is { IsEnabled: false } || _btnMoney is not { Interactable: true } button) return;
        var pass = UserData.Instance.RacePass;
        if (pass.DataTable is not { } row) return;
        int price = Price(pass);
        if (!UserData.Instance.Currency.IsEnoughMoney(row.TicketPurchaseCostType, price))
        {
            UIPopupWrapper.ShowNotEnoughMoney(row.TicketPurchaseCostType);
            return;
        }
        button.Interactable = false;
        pass.RequestTicketPurchase(ok => Answered(button, ok));
    }

    private void Answered(Button button, bool ok)
    {
        if (!EngineObject.Exists(this)) return;
        if (!ok)
        {
            button.Interactable = true;
            return;
        }
        UIPopupWrapper.ShowToastPopup(Localization.Text(_purchaseSuccessMsgKey), ToastMessagePopupType.Notice, 0f, true);
        EscapeClose();
    }
}
