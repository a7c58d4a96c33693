/*
 * Shows the vehicle's level, experience and level-up cost, and beside them its tuning points and
 * the reset button. VehicleInfoPanel redraws in RefreshUI, which picks the level row the vehicle
 * is working towards, and keeps that row and its material for the view to build the confirmation
 * from. TopPanel enables the reset from the IsTuned flags of the stat and ability panels, so it
 * must refresh after them. In both, a tap blocks further taps and hands over to the view; a later
 * redraw, after a cancel or a failed request for instance, lifts the block.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UITuningPageView
{
    /// <summary>Name, type and class icons, level, experience bar, the level-up cost and the level-up button.</summary>
    public sealed class VehicleInfoPanel
    {
        private UITuningPageView? _parent;
        private VehicleLevelDataTable? _currLevelTable;
        /// <summary>
        /// Material item of the current level row, or null when the row needs none or the item is
        /// not in the table.
        /// </summary>
        private ItemDataTable? _materialTable;
        private bool _isEnableLevelUp;
        private bool _isButtonLock;
        private bool _isFreeLevelUp;

        public Image? ClassIcon { get; set; }
        public Image? TypeIcon { get; set; }
        public Label? Name { get; set; }
        public Label? Level { get; set; }
        public Label? TotalEXP { get; set; }
        public Label? PerEXP { get; set; }
        public Label? CurrEXP { get; set; }
        public Image? ExpFill { get; set; }
        public Image? NeedCurrencyIcon { get; set; }
        public Label? NeedCurrencyText { get; set; }
        public Image? NeedItemIcon { get; set; }
        public Label? NeedItemText { get; set; }
        public SceneObject? FreeObj { get; set; }
        public Button? LevelUpBtn { get; set; }
        public SceneObject? TutorialIndicator { get; set; }

        public VehicleLevelDataTable? CurrLevelTable => _currLevelTable;
        public ItemDataTable? MaterialTable => _materialTable;
        public bool IsEnableLevelUp => _isEnableLevelUp;
        public bool IsButtonLock => _isButtonLock;
        public bool IsFreeLevelUp => _isFreeLevelUp;

        public void Initialize(UITuningPageView view)
        {
            _parent = view;
            LevelUpBtn?.OnClick.AddListener(OnClickLevelUp);
        }

        public void InitializeUI()
        {
            // Cleared before RefreshUI, which would otherwise keep the button disabled by a lock
            // left from an earlier visit.
            _isButtonLock = false;
            var vehicle = _parent?._vehicleData;
            if (Name is { } name) name.Text = vehicle?.ItemDataTable is { } item ? Localization.Text(item.Name) : string.Empty;
            LoadIcon(TypeIcon, "D_Icon_Type_" + (vehicle?.VehicleDataTable?.StatType.ToString() ?? string.Empty));
            LoadIcon(ClassIcon, "DN_Icon_Class_" + (vehicle?.ItemDataTable?.ItemGrade.ToString() ?? string.Empty));
            RefreshUI();
        }

        private static void LoadIcon(Image? image, string sprite)
        {
            if (image is null) return;
            // Hidden until the sprite arrives, so an earlier vehicle's icon does not show in the
            // meantime; it stays hidden if the load yields nothing.
            image.SceneObject.SetActive(false);
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, sprite, loaded =>
            {
                // The callback may come after the page is gone, so the image is checked again
                // before use.
                if (!EngineObject.Exists(image) || loaded is null) return;
                image.Sprite = loaded;
                image.SceneObject.SetActive(true);
            });
        }

        /// <summary>The level, the experience towards the next level, its cost and whether the level-up can be bought.</summary>
        public void RefreshUI()
        {
            if (_parent?._vehicleData is not { } vehicle || vehicle.VehicleDataTable is not { } row) return;
            var info = vehicle.VehicleInfo;
            (_currLevelTable, int current, int previousTarget) = LevelExp(row, info);
            if (Level is { } level) level.Text = info.Level.ToString(CultureInfo.InvariantCulture);
            ShowExp(_currLevelTable, current, previousTarget);
            // The cost widgets start hidden, and those this level needs are shown again below, the
            // icons once their sprites have loaded.
            FreeObj?.SetActive(false);
            NeedCurrencyIcon?.SceneObject.SetActive(false);
            NeedItemIcon?.SceneObject.SetActive(false);
            _materialTable = null;
            // No row means the top level: there is nothing to buy, and the button goes off.
            if (_currLevelTable is not { } now)
            {
                SetEnable(false);
                return;
            }
            // Free means that neither money nor material is asked for; the view then skips the
            // confirmation popup.
            _isFreeLevelUp = now.MoneyValue == 0 && now.MatItemValue == 0;
            FreeObj?.SetActive(_isFreeLevelUp);
            // A cost of 0 skips its check and counts as met, which is why both flags start out
            // true.
            bool affordable = true;
            if (now.MoneyValue >= 1)
            {
                affordable = UserData.Instance.Currency.IsEnoughMoney(now.MoneyType, now.MoneyValue);
                if (NeedCurrencyText is { } text)
                {
                    text.Text = now.MoneyValue.ToString(CultureInfo.InvariantCulture);
                    text.Color = affordable ? _parent.EnoughColor : _parent.NotEnoughColor;
                }
                if (NeedCurrencyIcon is { } icon)
                    UIUtility.LoadCurrencyMiniIcon(now.MoneyType, sprite =>
                    {
                        if (!EngineObject.Exists(icon) || sprite is null) return;
                        icon.Sprite = sprite;
                        icon.SceneObject.SetActive(true);
                    });
            }
            bool enough = true;
            if (now.MatItemValue >= 1)
            {
                _materialTable = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(now.MatItemNo);
                enough = UserData.Instance.Inventory.IsEnoughItem(now.MatItemNo, now.MatItemValue);
                if (NeedItemText is { } text)
                {
                    text.Text = now.MatItemValue.ToString(CultureInfo.InvariantCulture);
                    text.Color = enough ? _parent.EnoughColor : _parent.NotEnoughColor;
                }
                if (NeedItemIcon is { } icon && _materialTable is { } material)
                    UIUtility.LoadIcon(material, sprite =>
                    {
                        if (!EngineObject.Exists(icon) || sprite is null) return;
                        icon.Sprite = sprite;
                        icon.SceneObject.SetActive(true);
                    }, true);
            }
            // Exp and TargetExp are both running totals, so they compare directly, without
            // subtracting the previous level's target.
            SetEnable(affordable && !_isButtonLock && enough && info.Exp >= now.TargetExp);
        }

        private void SetEnable(bool enabled)
        {
            _isEnableLevelUp = enabled;
            if (LevelUpBtn is { } button) button.Interactable = enabled;
            // The tutorial indicator goes the first time the button is disabled and does not come
            // back; clearing the property prevents a second Destroy.
            if (!enabled && TutorialIndicator is { } indicator)
            {
                EngineObject.Destroy(indicator);
                TutorialIndicator = null;
            }
        }

        /// <summary>A tap on an interactable button makes it non-interactable and asks the view.</summary>
        public void OnClickLevelUp()
        {
            // Interactable doubles as the guard against repeated taps. RefreshUI sets it again,
            // and the view calls that when the confirmation is cancelled or the request fails.
            if (LevelUpBtn is not { Interactable: true } button) return;
            button.Interactable = false;
            _parent?.OnClickLevelUpButton();
        }

        public void SetButtonLock(bool isLock)
        {
            _isButtonLock = isLock;
            // Locking disables the button at once; unlocking just clears the flag, and the button
            // waits for the next RefreshUI.
            if (isLock && LevelUpBtn is { } button) button.Interactable = false;
        }

        /// <summary>The new level's text, written while the level-up show plays; the rest redraws at its end.</summary>
        public void SetVehicleLevelUpData()
        {
            if (_parent?._vehicleData is { } vehicle && Level is { } level) level.Text = vehicle.VehicleInfo.Level.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// The level row the vehicle levels towards (none: the top level), its experience into that level (capped at
        /// the top level's) and the experience the level before it ended at.
        /// </summary>
        private static (VehicleLevelDataTable? Now, int Current, int PreviousTarget) LevelExp(VehicleDataTable row, Protocol.Data.Vehicle info)
        {
            var list = TableQueries.Shared.GetVehicleLevelGroupList(row.LvGroupID);
            // The row at index Level holds the next target and the one before it the last target.
            // With targets 0, 100 and 300, level 2 with 180 experience gives now = 300 and
            // previous = 100, so 80 of 200. Level 3 is past the end, so now is null and the level
            // counts as the top.
            var now = info.Level < list.Count ? list[info.Level] : null;
            var previous = info.Level >= 1 && info.Level - 1 < list.Count ? list[info.Level - 1] : null;
            int previousTarget = previous?.TargetExp ?? 0;
            int last = list.Count > 0 ? list[^1].TargetExp : 0;
            // Experience beyond the last row's target is cut off first: with a last target of 300,
            // a total of 350 counts as 300.
            return (now, Math.Min(info.Exp, last) - previousTarget, previousTarget);
        }

        /// <summary>The experience bar and its figures for the level row <paramref name="now"/> (none: the top level).</summary>
        private void ShowExp(VehicleLevelDataTable? now, int current, int previousTarget)
        {
            // The separator and current figure make no sense at the top level, where the total
            // shows the maximum text and the bar is full.
            if (PerEXP is { } per) per.Enabled = now is not null;
            if (CurrEXP is { } curr) curr.Enabled = now is not null;
            if (now is null)
            {
                if (TotalEXP is { } total) total.Text = _parent?.TextMax ?? string.Empty;
                if (ExpFill is { } fill) fill.FillAmount = 1f;
                return;
            }
            int needed = now.TargetExp - previousTarget;
            if (TotalEXP is { } totalExp) totalExp.Text = needed.ToString("#,##0", CultureInfo.InvariantCulture);
            if (CurrEXP is { } currExp) currExp.Text = current.ToString("#,##0", CultureInfo.InvariantCulture);
            // A span below 1 gives an empty bar rather than a division by zero. Experience may run
            // past the target while the level-up is not bought, so 250 of 200 is clamped to a full
            // bar.
            if (ExpFill is { } expFill) expFill.FillAmount = needed >= 1 ? Math.Clamp((float)current / needed, 0f, 1f) : 0f;
        }
    }

    /// <summary>The vehicle's tuning points and the reset of every tuning.</summary>
    public sealed class TopPanel
    {
        private UITuningPageView? _parent;
        private bool _isActiveReset;
        /// <summary>
        /// Set by a tap on an active reset and cleared in Refresh, which the view calls on cancel,
        /// success and failure alike.
        /// </summary>
        private bool _isRequesting;
        private bool _isButtonLock;

        public Label? TpPoint { get; set; }
        public Button? ResetBtn { get; set; }
        public SceneObject? ResetDisable { get; set; }

        public bool IsActiveReset => _isActiveReset;
        public bool IsRequesting => _isRequesting;

        public void Initialize(UITuningPageView view)
        {
            _parent = view;
            ResetBtn?.OnClick.AddListener(OnClickResetButton);
        }

        public void Refresh()
        {
            if (_parent is null) return;
            if (TpPoint is { } text) text.Text = (_parent._vehicleData?.VehicleInfo.TuningPoint ?? 0).ToString(CultureInfo.InvariantCulture);
            _isRequesting = false;
            // Reads flags the two panels computed in their own Enter or Refresh, so calling this
            // before them would show the earlier state.
            _isActiveReset = !_isButtonLock && (_parent._statPanel.IsTuned || _parent._abilityPanel.IsTuned);
            ResetDisable?.SetActive(!_isActiveReset);
        }

        /// <summary>
        /// An inactive reset still answers a tap, with a toast saying why; ResetDisable is just the
        /// visual cue.
        /// </summary>
        public void OnClickResetButton()
        {
            if (_isActiveReset)
            {
                if (_isRequesting) return;
                _isRequesting = true;
                _parent?.OnClickResetButton();
            }
            else if (_parent is { } view) Toast(view.DoNotRestMsg);
        }

        public void SetButtonLock(bool isLock)
        {
            _isButtonLock = isLock;
            if (isLock)
            {
                // Dropping the flag makes taps during the lock end in the toast; unlocking
                // recomputes it from the panels.
                _isActiveReset = false;
                ResetDisable?.SetActive(true);
            }
            else Refresh();
        }
    }
}
