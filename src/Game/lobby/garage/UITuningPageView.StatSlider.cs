/*
 * Keeps one stat gauge in step with the current vehicle and animates a newly bought step.
 * Initialize must come first: it reads the stat's range, hooks the button and copies the effects.
 * Enter then binds a vehicle and calls Refresh, which redraws from that vehicle's data. A tap
 * leaves through the callback; once the answer has raised the stored step count, the next Refresh
 * sees the rise and starts an asynchronous run. While _isActing is set, Refresh does nothing, and
 * the run calls it again when it finishes. StopLevelUpAction cuts a run short and settles the
 * gauge at once.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UITuningPageView
{
    /// <summary>
    /// One stat gauge: the base stat and the stat with tuning, the steps reached and the maximum, and the button that
    /// buys the next step; a bought step runs an effect along the gauge to the new fill and plays one on the car.
    /// </summary>
    public sealed class StatSlider
    {
        private VehicleStatPanel? _parent;
        private bool _isTuned;
        private bool _isEnoughPoint;
        private bool _isMaxLevel;
        private bool _isActing;
        private bool _isEnableLevelUp;
        private float _minValue;
        private float _maxValue;
        /// <summary>
        /// Step count the gauge last settled on. Refresh starts the effect when the vehicle's count
        /// is above it.
        /// </summary>
        private float _prevTuningLevel;
        private VehicleStatType _statType;
        private StatTuningType _tuningType;
        private UIObjectActivation? _levelUpActivation;
        private UICachedObject? _levelUpCachedObj;
        private Action<StatTuningType>? _btnCallback;
        private SceneObject? _fxStart;
        private SceneObject? _fxEnd;
        private Vector3 _startPosition;
        private Vector3 _endPosition;
        private UserData.VehicleData? _vehicleData;
        private CancellationTokenSource? _cancel;
        /// <summary>
        /// Count last written to CurLevel; int.MinValue matches no real count, so the first Refresh
        /// writes the label.
        /// </summary>
        private int _shownCount = int.MinValue;

        public RectTransform? GaugeRoot { get; set; }
        public Image? BaseGauge { get; set; }
        public Image? AddGauge { get; set; }
        public Label? CurLevel { get; set; }
        public Label? TotalLevel { get; set; }
        public Button? LevelUpBtn { get; set; }
        public string LevelUpFXName { get; set; } = "FX_Lobby_CharChange";

        public bool IsTuned => _isTuned;
        public bool IsEnableLevelUp => _isEnableLevelUp;
        public bool IsActing => _isActing;
        public bool IsMaxLevel => _isMaxLevel;
        public StatTuningType TuningType => _tuningType;
        public Vector3 StartPosition => _startPosition;
        public Vector3 EndPosition => _endPosition;
        public SceneObject? FxStart => _fxStart;

        public void Initialize(VehicleStatPanel panel, VehicleStatType statType, StatTuningType tuningType, Action<StatTuningType> callback)
        {
            _parent = panel;
            _statType = statType;
            _tuningType = tuningType;
            _btnCallback = callback;
            var row = DataTableManager.Instance.GetDataTableOrNull<VehicleStatDataTable>((int)statType);
            (_minValue, _maxValue) = (row?.Min ?? 0f, row?.Max ?? 0f);
            if (LevelUpBtn is { } button)
            {
                button.OnClick.AddListener(OnClickButton);
                _levelUpActivation = button.SceneObject.GetComponent<UIObjectActivation>();
                _levelUpCachedObj = button.SceneObject.GetComponent<UICachedObject>();
            }
            if (GaugeRoot is { } gauge)
            {
                // The copies go under the gauge's parent, so positions computed from the gauge's
                // own anchored position can be used to place them.
                var holder = gauge.Transform.Parent;
                if (panel.FxLevelUpStart is { } start) _fxStart = ObjectCopy.Instantiate(start, holder, false);
                if (panel.FxLevelUpEnd is { } end) _fxEnd = ObjectCopy.Instantiate(end, holder, false);
                _fxStart?.SetActive(false);
                _fxEnd?.SetActive(false);
                var at = gauge.AnchoredPosition;
                float width = gauge.SizeDelta.X;
                // The gauge's left and right ends, worked back from its pivot. With an anchored X
                // of 10, a width of 200 and a pivot of 0.5 they are 10 - 100 = -90 and 10 + 100 =
                // 110.
                _startPosition = new Vector3(at.X - gauge.Pivot.X * width, at.Y, 0f);
                _endPosition = new Vector3(at.X + (1f - gauge.Pivot.X) * width, at.Y, 0f);
            }
        }

        public void Enter(UserData.VehicleData? vehicleData)
        {
            _vehicleData = vehicleData;
            _isActing = false;
            // Starting from the present count keeps steps bought earlier from being animated as
            // new when the page opens. This must precede Refresh, which makes the comparison.
            _prevTuningLevel = Count;
            _fxStart?.SetActive(false);
            _fxEnd?.SetActive(false);
            Refresh();
        }

        /// <summary>
        /// Steps bought for this stat; 0 without a vehicle, without the array, or when the array is
        /// too short for the tuning type.
        /// </summary>
        private int Count => _vehicleData?.VehicleInfo.StatTunings is { } counts && (int)_tuningType < counts.Length ? counts[(int)_tuningType] : 0;

        private VehicleStatTuningDataTable? Row =>
            _vehicleData?.VehicleStatTuningTables is { } rows && (int)_tuningType < rows.Length ? rows[(int)_tuningType] : null;

        private float BaseStat => _vehicleData?.VehicleDataTable is { } table ? ExtensionFunctions.GetVehicleBaseStat(table, _statType) : 0f;

        /// <summary>The fill of a stat value within the gauge's range (0 for an empty range, 1 at its maximum).</summary>
        public float Fill(float value) => UIGaragePageView.StatFill(value, _minValue, _maxValue);

        public void Refresh()
        {
            // A redraw asked for during a run is dropped, since it would jump the fill ahead of
            // the effect; the run's closing Refresh catches up.
            if (_isActing || _vehicleData is not { } vehicle) return;
            var row = Row;
            int count = Count;
            // Without a table row the maximum is 0, so even a count of 0 reads as the maximum
            // level and the button stays disabled.
            int max = row?.MaxCount ?? 0;
            _isMaxLevel = count >= max;
            _isTuned = count > 0;
            if (BaseGauge is { } baseGauge) baseGauge.FillAmount = Fill(BaseStat);
            if (count != _shownCount)
            {
                _shownCount = count;
                if (CurLevel is { } cur) cur.Text = count.ToString(CultureInfo.InvariantCulture);
            }
            if (TotalLevel is { } total) total.Text = max.ToString(CultureInfo.InvariantCulture);
            int cost = row?.TuningPoint ?? 0;
            _isEnoughPoint = vehicle.VehicleInfo.TuningPoint >= cost;
            var view = _parent?.Parent;
            if (_levelUpCachedObj is { } cached && view is not null)
            {
                cached.SetText(CACHED_TP_PREFIX, _isMaxLevel ? view.TextMax : view.TextTpPrefix);
                cached.SetText(CACHED_TP_COUNT, _isMaxLevel ? string.Empty : cost.ToString(CultureInfo.InvariantCulture));
                // At the maximum there is no cost to fall short of, so the normal colour is used
                // whatever points remain.
                var color = _isMaxLevel || _isEnoughPoint ? view.EnoughTPColor : view.NotEnoughTPColor;
                cached.SetColorExcludeAlpha(CACHED_TP_PREFIX, color);
                cached.SetColorExcludeAlpha(CACHED_TP_COUNT, color);
            }
            // The run sets _isActing before its first await. The add gauge is then left at its old
            // fill for the run to raise, and the button state worked out below comes out disabled.
            if (_prevTuningLevel < count) StartLevelUpAction();
            if (!_isActing && AddGauge is { } add) add.FillAmount = Fill(BaseStat + (row?.AddValue ?? 0f) * count);
            bool pending = view?.IsStatTuningPending == true;
            _isEnableLevelUp = _parent is { IsButtonLock: false } && _isEnoughPoint && !_isMaxLevel && !_isActing && !pending;
            SetEnableLevelUpButon(_isEnableLevelUp);
        }

        public void SetEnableLevelUpButon(bool isEnable)
        {
            _levelUpActivation?.OnEnabledObject(isEnable);
            // The button still takes taps when points are short or the maximum is reached, so that
            // OnClickButton can show the toast. It goes dead when the step is affordable but held
            // back by a lock, a pending request or a running effect.
            if (LevelUpBtn is { } button) button.Interactable = isEnable || !_isEnoughPoint || _isMaxLevel;
        }

        public void OnClickButton()
        {
            // The activation component decides whether the tap buys, where the button has one;
            // otherwise the flag from the last Refresh does.
            if (_levelUpActivation is { IsEnabled: true } || (_levelUpActivation is null && _isEnableLevelUp))
            {
                SetEnableLevelUpButon(false);
                _isEnableLevelUp = false;
                _btnCallback?.Invoke(_tuningType);
            }
            else if ((!_isEnoughPoint || _isMaxLevel) && _parent?.Parent is { } view) Toast(view.DoNotUpgradeMsg);
        }

        public void StartLevelUpAction()
        {
            _parent?.Parent?.TuningPage?.ShowTuningEffect(LevelUpFXName);
            UpdateLevelUpAction().Forget();
        }

        private async Task UpdateLevelUpAction()
        {
            _isActing = true;
            // The local keeps this run tied to its own source, because StopLevelUpAction clears
            // the field and a later run may put another source there.
            var cancel = _cancel = new CancellationTokenSource();
            try
            {
                // Fill for the base stat plus AddValue per step: a base of 50 with 4 per step and
                // 3 steps gives Fill(62).
                float target = Fill(BaseStat + (Row?.AddValue ?? 0f) * Count);
                var finish = Vector3.Lerp(_startPosition, _endPosition, Math.Clamp(target, 0f, 1f));
                Place(_fxEnd, _startPosition);
                _fxStart?.SetActive(true);
                float elapsed = 0f, travel = _parent?.FxLevelUpStartTime ?? 0f;
                while (elapsed < travel)
                {
                    elapsed += Time.DeltaTime;
                    float t = Math.Clamp(elapsed / travel, 0f, 1f);
                    Place(_fxStart, Vector3.Lerp(_startPosition, finish, t));
                    // The fill is raised but not lowered, so the sweep from the left end does not
                    // empty the gauge first. Going from 0.4 to 0.5, it holds at 0.4 until t passes
                    // 0.8, where 0.5 * 0.8 = 0.4.
                    if (AddGauge is { } add && target * t > add.FillAmount) add.FillAmount = target * t;
                    await Tasks.NextFrame(cancel.Token);
                }
                _fxStart?.SetActive(false);
                Place(_fxEnd, finish);
                _fxEnd?.SetActive(true);
                await Tasks.Delay(_parent?.FxLevelUpEndTime ?? 0f, false, cancel.Token);
                _fxEnd?.SetActive(false);
            }
            catch (OperationCanceledException)
            {
                // StopLevelUpAction has already reset the state and redrawn, so a cancelled run
                // must not touch either; the finally block still disposes its source.
                return;
            }
            finally
            {
                // Cleared before disposal so that StopLevelUpAction cannot cancel a disposed
                // source, and only if the field still holds this run's source.
                if (ReferenceEquals(_cancel, cancel)) _cancel = null;
                cancel.Dispose();
            }
            // Both fields must be set before Refresh: it returns early while acting, and an old
            // _prevTuningLevel would start the same effect again.
            _isActing = false;
            _prevTuningLevel = Count;
            Refresh();
        }

        /// <summary>Puts an effect at a point of the gauge's parent (its rectangle anchored where the gauge's is).</summary>
        private static void Place(SceneObject? fx, Vector3 at)
        {
            if (fx?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(at.X, at.Y);
        }

        /// <summary>
        /// Safe to call with no run in progress. Taking the present count as settled makes the
        /// closing Refresh write the final fill instead of starting an effect, also when the count
        /// has dropped after a reset.
        /// </summary>
        public void StopLevelUpAction()
        {
            _fxStart?.SetActive(false);
            _fxEnd?.SetActive(false);
            _cancel?.Cancel();
            _cancel = null;
            _isActing = false;
            _prevTuningLevel = Count;
            Refresh();
        }
    }
}
