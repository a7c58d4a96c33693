/*
 * Coordinates the tuning page: it holds the current vehicle, sends the three tuning requests and
 * routes their answers back to the panels. A tap in a panel reaches the view, which for level-ups
 * with a cost and for resets asks for confirmation before sending. The answer is written into the
 * vehicle captured when the request was made, and the panels redraw only if that vehicle is still
 * current and the view still exists. Panels keep no copy of the vehicle's figures as their source,
 * so a change to the vehicle must be followed by a Refresh.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The tuning page's panel: the current vehicle's level, experience and level-up cost, its tuning points and the
/// reset, five stat gauges each buying one step, the ability slots, and the sequence played after a level-up. Every
/// change comes from the server's answer and is written into the client copy of the vehicle before the panels redraw.
/// One request per answer code runs at a time; each answer applies to the vehicle it was sent for. The car shows
/// through the render texture, as on the garage page that shares its studio area. Main thread.
/// </summary>
public sealed partial class UITuningPageView : UIRenderTextureBasePageView
{
    public const string TP_PREFIX = "TP_Prefix";
    public const string MAX = "MAX";
    /// <summary>
    /// Names of the entries inside a level-up button's UICachedObject, whereas the two constants
    /// above are localization keys.
    /// </summary>
    public const string CACHED_TP_PREFIX = "TP_PREFIX";
    public const string CACHED_TP_COUNT = "TP_COUNT";

    private readonly VehicleInfoPanel _infoPanel = new();
    private readonly TopPanel _topPanel = new();
    private readonly VehicleStatPanel _statPanel = new();
    private readonly VehicleAbilityPanel _abilityPanel = new();
    private readonly LevelUpDirection _levelUpDirection = new();
    private UserData.VehicleData? _vehicleData;
    private string _textTpPrefix = string.Empty;
    private string _textMax = string.Empty;
    /// <summary>
    /// Vehicle whose stat step awaits its answer, or null when none does. Either answer clears it,
    /// and so does Enter.
    /// </summary>
    private UserData.VehicleData? _statTuningFor;

    public Button? BackButton { get; set; }
    public Color EnoughColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Color NotEnoughColor { get; set; } = new(1f, 0f, 0f, 1f);
    public Color EnoughTPColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Color NotEnoughTPColor { get; set; } = new(1f, 0f, 0f, 1f);
    public string LevelUpTitle { get; set; } = "Level Up";
    public string LevelUpMsg { get; set; } = "UI_Tuning_LevelUp_Confirm";
    public string ResetTitle { get; set; } = "Tuning Reset";
    public string ResetMsg { get; set; } = "UI_Tuning_Reset_Confirm";
    public string DoNotUpgradeMsg { get; set; } = "UI_Tuning_NotEnoughTP";
    public string DoNotRestMsg { get; set; } = "UI_Tuning_NothingToReset";

    public VehicleInfoPanel Info => _infoPanel;
    public TopPanel Top => _topPanel;
    public VehicleStatPanel Stats => _statPanel;
    public VehicleAbilityPanel AbilityPanel => _abilityPanel;
    public LevelUpDirection Direction => _levelUpDirection;

    public UserData.VehicleData? VehicleData => _vehicleData;
    public string TextTpPrefix => _textTpPrefix;
    public string TextMax => _textMax;

    /// <summary>True while a stat step waits for its answer (the gauges stay disabled meanwhile).</summary>
    public bool IsStatTuningPending => _statTuningFor is not null;

    public UITuningPage? TuningPage => Page as UITuningPage;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _infoPanel.Initialize(this);
        _topPanel.Initialize(this);
        _statPanel.Initialize(this);
        _abilityPanel.Initialize(this);
        _levelUpDirection.Initialize(this);
        BackButton?.OnClick.AddListener(OnClickBack);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        // The vehicle, the pending marker and the texts must be set before the panels enter, since
        // their first redraw reads them.
        _vehicleData = UserData.Instance.GetCurrentVehicleData();
        _statTuningFor = null;
        _textTpPrefix = Localization.Text(TP_PREFIX);
        _textMax = Localization.Text(MAX);
        _infoPanel.InitializeUI();
        _statPanel.Enter();
        _abilityPanel.Enter();
        // Unlocking also refreshes the top panel, so it comes after the stat and ability panels
        // have computed their IsTuned flags.
        _topPanel.SetButtonLock(false);
        var contents = UIGaragePageView.LobbyContents();
        if (contents?.NeedDirecting(ContentsType.VehicleTuning, 1) == true) contents.SetDirectingFinished(ContentsType.VehicleTuning, 1);
    }

    public override void Exit()
    {
        base.Exit();
        // Stops the gauge effects and the level-up sequence. Requests already sent are left alone,
        // and their answers still update the vehicle they were sent for.
        _statPanel.Exit();
        _levelUpDirection.Stop();
    }

    public void Refresh()
    {
        _statPanel.Refresh();
        _abilityPanel.Refresh();
        // Comes last because the reset button depends on the IsTuned flags the two calls above
        // have just updated.
        _topPanel.Refresh();
    }

    // ---- requests ----------------------------------------------------------------------------------------------

    /// <summary>Asks to level the vehicle up; the answer applies to the vehicle it was sent for.</summary>
    public void RequestLevelUp()
    {
        if (_vehicleData is not { } vehicle) return;
        // The handlers are registered before sending so that the answer finds them, and the lambda
        // holds this vehicle even if another becomes current meanwhile.
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_VEHICLE_LEVEL_UP, answer => ReceiveSuccessLevelUp(vehicle, answer), _ => ReceiveFailureLevelUp());
        ClientRequest.Send(new RequestVehicleLevelUp { VehicleItemSN = vehicle.VehicleItemSN }, false);
    }

    public void RequestReset()
    {
        if (_vehicleData is not { } vehicle) return;
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_RESET_VEHICLE_TUNING, answer => ReceiveSuccessReset(vehicle, answer), _ => ReceiveFailureReset());
        ClientRequest.Send(new RequestResetVehicleTuning { VehicleItemSN = vehicle.VehicleItemSN }, false);
    }

    /// <summary>Asks for one step of <paramref name="tuningType"/>; ignored while an earlier step waits for its answer.</summary>
    public void RequestStatTuning(StatTuningType tuningType)
    {
        if (_vehicleData is not { } vehicle || _statTuningFor is not null) return;
        _statTuningFor = vehicle;
        // Redraws now that the marker is set, which disables the buttons of all the gauges until
        // the answer arrives, not just the one tapped.
        _statPanel.Refresh();
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_VEHICLE_STAT_TUNING, answer => ReceiveSuccessStatTuning(vehicle, answer), ReceiveFailureStatTuning);
        ClientRequest.Send(new RequestVehicleStatTuning { VehicleItemSN = vehicle.VehicleItemSN, TuningType = tuningType }, false);
    }

    // ---- answers -----------------------------------------------------------------------------------------------

    private void ReceiveSuccessLevelUp(UserData.VehicleData vehicle, object? answer)
    {
        if (answer is not ResponseVehicleLevelUp levelUp) return;
        var contents = UIGaragePageView.LobbyContents();
        if (contents?.NeedDirecting(ContentsType.VehicleLevelUp, 1) == true) contents.SetDirectingFinished(ContentsType.VehicleLevelUp, 1);
        // Written before the check below, so the client copy is right even when the page has
        // closed or shows another vehicle.
        vehicle.SetLevelUp(levelUp.Level, levelUp.TuningPoint);
        if (!ReferenceEquals(vehicle, _vehicleData) || !EngineObject.Exists(this)) return;
        UIPopupManager.Show<UIPopupVehicleLevelUp>(null, popup =>
        {
            // The level-up sequence waits for the popup to close, so the two do not play over each
            // other.
            if (popup is not null) popup.HideCallBack += () => _levelUpDirection.SequenceLevelUpDirection().Forget();
        });
    }

    private void ReceiveFailureLevelUp()
    {
        if (EngineObject.Exists(this)) _infoPanel.RefreshUI();
    }

    private void ReceiveSuccessReset(UserData.VehicleData vehicle, object? answer)
    {
        if (answer is not ResponseResetVehicleTuning reset) return;
        vehicle.ResetTuning(reset.TuningPoint);
        if (!ReferenceEquals(vehicle, _vehicleData) || !EngineObject.Exists(this)) return;
        // Must precede Refresh, which skips a gauge in mid-effect. It also lowers each gauge's
        // settled count: left at 3 after a reset to 0, the next step up to 1 would not count as a
        // rise and would play no effect.
        _statPanel.StopLevelUpAction();
        Refresh();
    }

    private void ReceiveFailureReset()
    {
        if (EngineObject.Exists(this)) Refresh();
    }

    private void ReceiveSuccessStatTuning(UserData.VehicleData vehicle, object? answer)
    {
        // Cleared before Refresh, because the sliders read the pending state there and would stay
        // disabled.
        _statTuningFor = null;
        if (answer is ResponseVehicleStatTuning step) vehicle.SetStatTuning(step.StatTuningType, step.Count, step.RemainTuningPoint);
        // This redraw finds the count above the gauge's settled one, which is what starts the
        // step's effect.
        if (ReferenceEquals(vehicle, _vehicleData) && EngineObject.Exists(this)) Refresh();
    }

    private void ReceiveFailureStatTuning(object? code)
    {
        _statTuningFor = null;
        if (!EngineObject.Exists(this)) return;
        if (code is ResponseCode.NotEnoughTP) Toast(DoNotUpgradeMsg);
        // The tap switched the button off before the request went out, so a failure needs a redraw
        // to bring it back.
        Refresh();
    }

    internal static void Toast(string key) => UIPopupWrapper.ShowToastPopup(Localization.Text(key), ToastMessagePopupType.Notice, 0f, true);

    // ---- confirmations -----------------------------------------------------------------------------------------

    /// <summary>A free level-up is sent at once; otherwise its cost is confirmed first (cancel redraws the panel).</summary>
    public void OnClickLevelUpButton()
    {
        if (_infoPanel.IsFreeLevelUp)
        {
            RequestLevelUp();
            return;
        }
        var costs = new List<IBaseCost>();
        if (_infoPanel.CurrLevelTable is { } row)
        {
            // The money entry is added even when its value is 0, as for a level that costs
            // material alone; the material is added when RefreshUI found its item.
            costs.Add(new MoneyCost(row.MoneyType, row.MoneyValue));
            if (_infoPanel.MaterialTable is { } material) costs.Add(new MaterialCost(material, row.MatItemValue));
        }
        // RefreshUI serves as the cancel action because it makes the button, disabled by the tap,
        // interactable again.
        UIPopupWrapper.ShowMoneyMessagePopup(Localization.Text(LevelUpTitle), Localization.Text(LevelUpMsg), RequestLevelUp, _infoPanel.RefreshUI, costs);
    }

    public void OnClickResetButton()
    {
        int cost = (int)ConstantManager.Instance.GetConstant(ConstantType.BaseResetTuningPointCost);
        // Cancelling runs the top panel's Refresh, which clears its requesting flag; without that,
        // later taps on the reset would be ignored.
        UIPopupWrapper.ShowMoneyMessagePopup(Localization.Text(ResetTitle), Localization.Text(ResetMsg), RequestReset, _topPanel.Refresh,
            [new MoneyCost(MoneyType.SC, cost)]);
    }
}
