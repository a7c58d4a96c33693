/*
 * Fills a confirmation from its parameter and hands the draw count to the caller's callback when
 * OK is pressed. Show passes a usable parameter to Initialize, which stores it with its callback
 * and sets the texts, prices and icon; OnClickOK, wired up in initCommonButtons, reads both back.
 * The purchase itself is left to the callback.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The confirmation of a gacha purchase: the number of draws, both prices and the currency; OK closes and calls back the gacha view. Main thread only.</summary>
public sealed class UIPopupPurchaseGacha : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    public const string CONTENTS_TEXT_FORMAT = "PURCHASE_GACHA_CONTENTS";
    public const string PURCHASE_COUNT_TEXT_FORMAT = "PURCHASE_GACHA_CONTENTS_Times";

    public enum GroupKey { None = 0, Button = 1, MoneyIcon = 2, OriginPrice = 3, FinalPrice = 4 }

    public sealed class UIPopupPurchaseGachaParam : UIPopupParameterBase
    {
        public int PurchaseGachaCount { get; set; }
        public MoneyType MoneyType { get; set; }
        public int OriginPrice { get; set; }
        public int FinalPrice { get; set; }
        public Action<int>? PurchaseCallback { get; set; }
    }

    private UIPopupPurchaseGachaParam? _param;
    /// <summary>
    /// Held apart from the parameter so that it can be dropped after one use while the parameter
    /// stays readable.
    /// </summary>
    private Action<int>? _purchaseCallback;

    public UICachedObject? ChachedObjects { get; set; }
    public Label? ContentsText { get; set; }
    public Label? PurchaseGachaCountText { get; set; }
    public Label? TitelText { get; set; }

    public UIPopupPurchaseGachaParam? Param => _param;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        ChachedObjects?.AddOnClickListener(GroupKey.Button, OnClickOK);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // Without a usable parameter, whatever an earlier show stored is dropped before closing,
        // so OnClickOK returns early.
        if (ParamAs<UIPopupPurchaseGachaParam>(parameter) is not { } param)
        {
            _param = null;
            _purchaseCallback = null;
            closeImpl(true);
            return;
        }
        Initialize(param);
    }

    public void Initialize(UIPopupPurchaseGachaParam param)
    {
        _param = param;
        _purchaseCallback = param.PurchaseCallback;
        if (ContentsText is not null) ContentsText.Text = Format(CONTENTS_TEXT_FORMAT, param.PurchaseGachaCount);
        if (PurchaseGachaCountText is not null) PurchaseGachaCountText.Text = Format(PURCHASE_COUNT_TEXT_FORMAT, param.PurchaseGachaCount);
        ChachedObjects?.SetText(GroupKey.OriginPrice, UIUtility.GetString(param.OriginPrice));
        ChachedObjects?.SetText(GroupKey.FinalPrice, UIUtility.GetString(param.FinalPrice));
        // The sprite arrives through a callback, possibly after the popup is gone, so the target
        // is captured and checked before use.
        var cached = ChachedObjects;
        UIUtility.LoadCurrencyMiniIcon(param.MoneyType, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(cached)) cached!.SetSprite(GroupKey.MoneyIcon, sprite);
        });
    }

    public void OnClickOK()
    {
        if (_param is not { } param) return;
        // The callback is taken out and cleared before hiding, so a second press cannot buy twice;
        // Initialize sets it again.
        var callback = _purchaseCallback;
        _purchaseCallback = null;
        UIPopupManager.Hide(this);
        callback?.Invoke(param.PurchaseGachaCount);
    }

    /// <summary>
    /// The key and count select a localized text, whose {0} then takes the count: "{0} draws" with
    /// 10 gives "10 draws". A text with a bad placeholder, such as {1}, is returned unformatted
    /// instead of throwing.
    /// </summary>
    internal static string Format(string key, int count)
    {
        var format = Localization.Count(key, count);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, count); }
        catch (FormatException) { return format; }
    }
}
