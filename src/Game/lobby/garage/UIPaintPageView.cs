using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Sound;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The paint page's panel: hue, saturation and value sliders over the car's body colour, every move shown on the car
/// at once; apply (at the vehicle row's cost, confirmed first) saves the colour, reset returns to the row's base
/// colour. Three colours are kept: the base, the saved and the one being edited. Apply and reset each wait for their
/// answer with their own button disabled. The stored colour carries only its 24 RGB bits. Main thread.
/// </summary>
public sealed partial class UIPaintPageView : UIRenderTextureBasePageView
{
    public const string REQUEST_FAILED_FORMAT = UIDecorationListPageView.REQUEST_FAILED_FORMAT;
    public const string ICON_COIN = "IconCoin";
    public const string TEXT_NUM = "TextNum";

    private ItemDataTable? _itemTable;
    private VehicleDataTable? _vehicleTable;
    private HSV _baseHSV;
    private HSV _commitHSV;
    private HSV _currHSV;
    private UIObjectActivation? _resetActivation;
    private UIObjectActivation? _applyActivation;
    private bool _isInitialized;
    private bool _isResetting;
    private bool _isApplying;

    public Button? BackButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? ApplyButton { get; set; }
    public Slider? HSlider { get; set; }
    public Slider? SSlider { get; set; }
    public Slider? BSlider { get; set; }

    /// <summary>The saturation slider's background (the hue at full saturation and value).</summary>
    public Image? SImage { get; set; }

    /// <summary>The value slider's background (the hue and saturation at full value).</summary>
    public Image? BImage { get; set; }

    /// <summary>The swatches of the colour being edited.</summary>
    public List<Image> ResultImage { get; } = [];

    /// <summary>The apply button's cost children ("IconCoin", "TextNum"; optional).</summary>
    public UICachedObject? ApplyCached { get; set; }

    public Color EnoughColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Color NotEnoughColor { get; set; } = new(1f, 0f, 0f, 1f);
    public string ResetMessage { get; set; } = "UI_Paint_Reset_Confirm";
    public string ApplyTitle { get; set; } = "UI_Paint_Apply_Title";
    public string ApplyMessage { get; set; } = "UI_Paint_Apply_Confirm";
    public string ApplyResultMessage { get; set; } = "PAINT APPLIED COMPLETE";

    public new UIPaintPage? Page => base.Page as UIPaintPage;

    public HSV BaseHSV => _baseHSV;
    public HSV CommitHSV => _commitHSV;
    public HSV CurrHSV => _currHSV;
    public bool IsResetEnabled => _resetActivation?.IsEnabled ?? false;
    public bool IsApplyEnabled => _applyActivation?.IsEnabled ?? false;

    /// <summary>A colour as the vehicle stores it: each channel clamped, times 255, rounded, packed 0xRRGGBB (no alpha).</summary>
    public static int Pack(Color color) => ((Color32)color.WithAlpha(1f)).ToInt();

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        HSlider?.OnValueChanged.AddListener(OnChangedValueH);
        SSlider?.OnValueChanged.AddListener(OnChangedValueS);
        BSlider?.OnValueChanged.AddListener(OnChangedValueV);
        BackButton?.OnClick.AddListener(OnClickBack);
        ResetButton?.OnClick.AddListener(OnClickReset);
        ApplyButton?.OnClick.AddListener(OnClickApply);
        _resetActivation = ResetButton?.SceneObject.GetComponent<UIObjectActivation>();
        _applyActivation = ApplyButton?.SceneObject.GetComponent<UIObjectActivation>();
        _isInitialized = true;
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.VehicleDecorating_Paint_Enter);
        _isResetting = _isApplying = false;
        var data = UserData.Instance.GetCurrentVehicleData();
        _itemTable = data?.ItemDataTable;
        _vehicleTable = data?.VehicleDataTable;
        _baseHSV = _vehicleTable is { } row ? new HSV(Color.FromBytes(row.R, row.G, row.B)) : default;
        _commitHSV = new HSV((data?.VehicleInfo.Paint ?? 0).ToColor());
        _currHSV = _commitHSV;
        if (ApplyCached is { } cached && _vehicleTable is { } vehicle)
        {
            UIUtility.LoadCurrencyMiniIcon(vehicle.PaintCostType, sprite =>
            {
                if (!EngineObject.Exists(cached)) return;
                cached.SetSprite(ICON_COIN, sprite);
                cached.SetActive(ICON_COIN, sprite is not null);
            });
            cached.SetText(TEXT_NUM, vehicle.PaintCostValue.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture));
        }
        SetSlider(_commitHSV.h, _commitHSV.s, _commitHSV.v);
        RefreshPureColor();
        RefreshActivation();
    }

    /// <summary>Sets the sliders (each that changes fires its change callback, which previews the colour).</summary>
    public void SetSlider(float h, float s, float v)
    {
        if (HSlider is { } hs) hs.Value = h;
        if (SSlider is { } ss) ss.Value = s;
        if (BSlider is { } bs) bs.Value = v;
    }

    public void RefreshPureColor()
    {
        if (SImage is { } sImage) sImage.Color = new HSV(_currHSV.h, 1f, 1f).Color;
        if (BImage is { } bImage) bImage.Color = new HSV(_currHSV.h, _currHSV.s, 1f).Color;
        var color = _currHSV.Color;
        foreach (var swatch in ResultImage)
            if (EngineObject.Exists(swatch)) swatch.Color = color;
    }

    /// <summary>Reset when the saved or edited colour is not the base; apply when edited and affordable; neither while its request waits.</summary>
    public void RefreshActivation()
    {
        bool enough = _vehicleTable is { } row && UserData.Instance.Currency.IsEnoughMoney(row.PaintCostType, row.PaintCostValue);
        _resetActivation?.OnEnabledObject(!_isResetting && (_baseHSV != _commitHSV || _currHSV != _commitHSV));
        _applyActivation?.OnEnabledObject(!_isApplying && enough && _currHSV != _commitHSV);
        if (ApplyCached is { } cached && cached.TryGetObject(TEXT_NUM, 0, out var text) && text is Label label)
            label.Color = enough ? EnoughColor : NotEnoughColor;
    }

    public void OnChangedValueH(float value) => Changed(ref _currHSV.h, value);

    public void OnChangedValueS(float value) => Changed(ref _currHSV.s, value);

    public void OnChangedValueV(float value) => Changed(ref _currHSV.v, value);

    private void Changed(ref float component, float value)
    {
        component = value;
        RefreshPureColor();
        RefreshActivation();
        if (_isInitialized) LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleColor, _currHSV.Color);
    }

    public void OnClickReset()
    {
        if (_resetActivation is not { IsEnabled: true }) return;
        UIPopupWrapper.ShowMessagePopup(Localization.Text(ResetMessage), RequestReset, null);
    }

    public void OnClickApply()
    {
        if (_applyActivation is not { IsEnabled: true } || _vehicleTable is not { } row) return;
        UIPopupWrapper.ShowMoneyMessagePopup(Localization.Text(ApplyTitle), Localization.Text(ApplyMessage), RequestApply, RefreshActivation,
            [new MoneyCost(row.PaintCostType, row.PaintCostValue)]);
    }

    /// <summary>Back to the base colour; when the saved colour already is the base, only the edits are dropped (nothing sent).</summary>
    public void RequestReset()
    {
        _isResetting = true;
        RefreshActivation();
        if (_baseHSV == _commitHSV)
        {
            ReceiveSuccessReset(null);
            return;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_RESET_VEHICLE_PAINT, ReceiveSuccessReset, ReceiveFailure);
        ClientRequest.Send(new RequestResetVehiclePaint { VehicleItemSN = _itemTable?.SerialNo ?? 0 }, false);
    }

    public void RequestApply()
    {
        _isApplying = true;
        RefreshActivation();
        int paint = Pack(_currHSV.Color);
        var applied = _currHSV;
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_CHANGE_VEHICLE_PAINT, answer => ReceiveSuccessApply(applied, paint), ReceiveFailure);
        ClientRequest.Send(new RequestChangeVehiclePaint { VehicleItemSN = _itemTable?.SerialNo ?? 0, Paint = paint }, false);
    }

    private void ReceiveSuccessReset(object? answer)
    {
        _isResetting = false;
        _currHSV = _commitHSV = _baseHSV;
        if (UserData.Instance.GetCurrentVehicleData()?.VehicleInfo is { } vehicle) vehicle.Paint = Pack(_baseHSV.Color);
        if (!EngineObject.Exists(this)) return;
        SetSlider(_commitHSV.h, _commitHSV.s, _commitHSV.v);
        RefreshPureColor();
        RefreshActivation();
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleColor, _currHSV.Color);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, LobbyPageType.Paint, SELECT_ANIM_NAME);
        Page?.ChangePaint();
    }

    private void ReceiveSuccessApply(HSV applied, int paint)
    {
        _isApplying = false;
        _commitHSV = applied;
        if (UserData.Instance.GetCurrentVehicleData()?.VehicleInfo is { } vehicle) vehicle.Paint = paint;
        if (!EngineObject.Exists(this)) return;
        UIPopupWrapper.ShowToastPopup(Localization.Text(ApplyResultMessage), ToastMessagePopupType.Notice, 0f, true);
        RefreshPureColor();
        RefreshActivation();
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, LobbyPageType.Paint, SELECT_ANIM_NAME);
        UISound.Play(UIType.EquipVehicle_Apply);
        GameManager.GetInstance?.Vibration?.Play(VibrationPatternType.ShortEffect);
        Page?.ChangePaint();
    }

    private void ReceiveFailure(object? code)
    {
        _isResetting = _isApplying = false;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, REQUEST_FAILED_FORMAT, code));
        if (EngineObject.Exists(this)) RefreshActivation();
    }
}
