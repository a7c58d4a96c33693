/*
 * Turns one ability entry and its table row into widgets, and sends clicks on to a tuning popup
 * instead of changing any level itself. Initialize wires the buttons and reads the texts, then
 * Show stores the vehicle, entry and row, and the redraw methods read levels and points from these
 * stored objects each time. After a level-up the owner calls Refresh, or SetVehicleLevelUpData
 * when the vehicle's own level rose. While the unlock animation plays, _isUnlockDirection holds
 * redraws back; Hide cancels the animation and drops the stored data.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// One ability of a vehicle on the tuning page (with its owner) and the garage page (without): icon, step count,
/// the lock overlay with the unlock level, a gauge of steps, a level-up button with its point cost and an info button;
/// a level-up reaching the unlock level plays the unlock animation. Main thread.
/// </summary>
public sealed class UIAbilitySlot
{
    public const string TP_PREFIX = "TP_Prefix";
    public const string MAX = "MAX";
    public const string CACHED_TP_PREFIX = "TP_PREFIX";
    public const string CACHED_TP_COUNT = "TP_COUNT";

    private bool _isActive;
    private bool _isEnableLevelUp;
    private bool _isUnlockDirection;
    private IAbilitySlotParent? _parent;
    private UserData.VehicleData? _vehicleData;
    private UIObjectActivation? _levelUpActivation;
    private UICachedObject? _levelUpCachedObj;
    private AbilityTuningData? _abilityData;
    private AbilityDataTable? _abilityTable;
    private string _textTpPrefix = string.Empty;
    private string _textMax = string.Empty;
    private Color _enoughTPColor = new(1f, 1f, 1f, 1f);
    private Color _notEnoughTPColor = new(1f, 0f, 0f, 1f);
    private CancellationTokenSource? _unlockDirectionCancel;
    /// <summary>
    /// The numbers last written to the two labels, so unchanged text is not formatted and laid out
    /// again. The start value makes the first redraw write even a 0. They outlive Show and Hide, so
    /// text set on the labels from elsewhere would stay until the number changes.
    /// </summary>
    private int _shownLevel = int.MinValue;
    private int _shownUnlock = int.MinValue;

    public SceneObject? Root { get; set; }
    public Image? Icon { get; set; }
    public Label? LevelText { get; set; }
    public SceneObject? LockRoot { get; set; }
    public ClipAnimation? UnlockAnim { get; set; }
    public Label? LockText { get; set; }
    public Button? InfoBtn { get; set; }
    public Button? LevelUpBtn { get; set; }

    /// <summary>One object per possible step; its first child is the filled mark.</summary>
    public SceneObject[] Gauge { get; set; } = [];

    public bool IsActive => _isActive;

    /// <summary>An ability entry exists and has been raised above its first step.</summary>
    public bool IsTuned => _abilityData is { Count: > 1 };

    public bool IsEnableLevelUp => _isEnableLevelUp;

    public bool IsUnlockDirection => _isUnlockDirection;

    public AbilityDataTable? AbilityTable => _abilityTable;

    /// <summary>
    /// Call once, before Show: a second call would add the click listeners again, and the button
    /// texts stay empty until it has run. A null parent gives a slot whose popup cannot level up.
    /// </summary>
    public void Initialize(IAbilitySlotParent? parent)
    {
        _parent = parent;
        if (LevelUpBtn is { } levelUp)
        {
            _levelUpActivation = levelUp.SceneObject.GetComponent<UIObjectActivation>();
            _levelUpCachedObj = levelUp.SceneObject.GetComponent<UICachedObject>();
            levelUp.OnClick.AddListener(OnClickLevelUp);
        }
        InfoBtn?.OnClick.AddListener(OnClickInfo);
        _textTpPrefix = Localization.Text(TP_PREFIX);
        _textMax = Localization.Text(MAX);
    }

    /// <summary>
    /// Stores the colours without redrawing, so they take effect at the next redraw.
    /// </summary>
    public void InitializeUI(Color enoughTPColor, Color notEnoughTPColor)
    {
        _enoughTPColor = enoughTPColor;
        _notEnoughTPColor = notEnoughTPColor;
    }

    public void Show(UserData.VehicleData? vehicleData, AbilityTuningData? abilityData, AbilityDataTable? abilityTable)
    {
        _vehicleData = vehicleData;
        _abilityData = abilityData;
        _abilityTable = abilityTable;
        if (abilityTable is null)
        {
            Hide();
            // Hide has already cleared the fields, so the group number is taken from the
            // parameter; -1 means there was no entry either.
            Debug.LogError($"Ability table is null! AbilityGroupSN : {abilityData?.AbilityGroupSN ?? -1}");
            return;
        }
        _isActive = true;
        _isUnlockDirection = false;
        Root?.SetActive(true);
        if (Icon is { } icon)
        {
            // The icon stays hidden until its sprite arrives, so a reused slot does not show the
            // previous ability's picture.
            icon.SceneObject.SetActive(false);
            var table = abilityTable;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconAbility, abilityTable.Icon, sprite =>
            {
                // The load may finish after the slot was hidden or given another ability;
                // comparing the captured row with the current one drops such a late sprite.
                if (!EngineObject.Exists(icon) || !ReferenceEquals(_abilityTable, table) || sprite is null) return;
                icon.Sprite = sprite;
                icon.SceneObject.SetActive(true);
            });
        }
        RefreshUI();
        RefreshGauge();
    }

    public void Hide()
    {
        _vehicleData = null;
        _abilityData = null;
        _abilityTable = null;
        _isActive = false;
        Root?.SetActive(false);
        _isUnlockDirection = false;
        _unlockDirectionCancel?.Cancel();
        _unlockDirectionCancel?.Dispose();
        _unlockDirectionCancel = null;
    }

    public void Refresh()
    {
        // A redraw during the animation would switch the lock overlay off before the animation has
        // ended.
        if (!_isActive || _isUnlockDirection) return;
        RefreshUI();
        RefreshGauge();
    }

    public void SetEnableLevelUpButon(bool isEnable) => _levelUpActivation?.OnEnabledObject(isEnable);

    /// <summary>After a vehicle level-up: the unlock animation when the level reached the unlock level, else a redraw.</summary>
    public void SetVehicleLevelUpData()
    {
        if (!_isActive || _isUnlockDirection) return;
        // An active overlay means the last redraw found the ability locked. Calling Refresh before
        // this method would already hide the overlay, and the animation would not play.
        if (_vehicleData is { } vehicle && _abilityTable is { } table && vehicle.VehicleInfo.Level >= table.GroupTable.UnlockLv
            && LockRoot is { ActiveSelf: true })
            AwaitPlayUnlockDirection().Forget();
        else Refresh();
    }

    public void OnClickInfo() => OpenPopup();

    public void OnClickLevelUp() => OpenPopup();

    /// <summary>
    /// Without an owner the popup opens with levelling up disabled and no callback; with one, the
    /// owner's RefreshLevelUp is handed over as the callback.
    /// </summary>
    private void OpenPopup() => UIPopupManager.Show<UIPopupAbilityTuning>(new UIPopupAbilityTuning.UIPopupAbilityTuningParam
    {
        IsEnabledLevelUp = _parent is not null,
        VehicleData = _vehicleData,
        AbilityData = _abilityData,
        AbilityTable = _abilityTable,
        LevelUpCallback = _parent is null ? null : _parent.RefreshLevelUp,
    });

    private void RefreshUI()
    {
        if (_vehicleData is not { } vehicle || _abilityTable is not { } ability) return;
        var group = ability.GroupTable;
        if (LevelText is { } levelText && _abilityData is { } data && data.Count != _shownLevel)
        {
            _shownLevel = data.Count;
            levelText.Text = data.Count.ToString(CultureInfo.InvariantCulture);
        }
        // The unlock level itself counts as reached: with UnlockLv 5, level 4 is locked and level
        // 5 is not. An owner's button lock shows the overlay whatever the level.
        bool unlocked = (_parent is null || !_parent.IsButtonLock) && vehicle.VehicleInfo.Level >= group.UnlockLv;
        LockRoot?.SetActive(!unlocked);
        if (LockText is { } lockText && group.UnlockLv != _shownUnlock)
        {
            _shownUnlock = group.UnlockLv;
            lockText.Text = group.UnlockLv.ToString(CultureInfo.InvariantCulture);
            // The new number can change the label's width, so its parent is laid out at once.
            if (lockText.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parentRect) LayoutRebuilder.ForceRebuildLayoutImmediate(parentRect);
        }
        if (_levelUpCachedObj is not { } cached || _abilityData is not { } entry) return;
        bool belowMax = entry.Count < group.MaxCount;
        cached.SetText(CACHED_TP_PREFIX, belowMax ? _textTpPrefix : _textMax);
        cached.SetText(CACHED_TP_COUNT, belowMax ? group.TuningPoint.ToString(CultureInfo.InvariantCulture) : string.Empty);
        // At the maximum no cost applies, so the normal colour is used. Below it, a cost of 3 with
        // 2 points gives the warning colour, with 3 points the normal one.
        var color = belowMax && vehicle.VehicleInfo.TuningPoint < group.TuningPoint ? _notEnoughTPColor : _enoughTPColor;
        cached.SetColorExcludeAlpha(CACHED_TP_PREFIX, color);
        cached.SetColorExcludeAlpha(CACHED_TP_COUNT, color);
        // Stricter than the colour: a locked ability can show an affordable cost while its button
        // stays disabled.
        _isEnableLevelUp = unlocked && belowMax && vehicle.VehicleInfo.TuningPoint >= group.TuningPoint;
        SetEnableLevelUpButon(_isEnableLevelUp);
    }


    private void RefreshGauge()
    {
        if (Gauge.Length == 0 || _abilityData is not { } data || _abilityTable is not { } ability) return;
        for (int i = 0; i < Gauge.Length; i++)
        {
            var mark = Gauge[i];
            if (!EngineObject.Exists(mark)) continue;
            bool shown = i < ability.GroupTable.MaxCount;
            mark.SetActive(shown);
            // With MaxCount 5 and Count 2, marks 0 to 4 are shown and the first two are filled;
            // marks from 5 on are hidden.
            if (shown && mark.Transform.ChildCount > 0) mark.Transform.GetChild(0).SceneObject.SetActive(i < data.Count);
        }
    }

    public async Task AwaitPlayUnlockDirection()
    {
        _isUnlockDirection = true;
        var cancel = _unlockDirectionCancel = new CancellationTokenSource();
        try
        {
            UnlockAnim?.Play();
            while (UnlockAnim is { IsPlaying: true }) await Tasks.NextFrame(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // Hide has already reset the flag and disposed the source, so nothing is left to do,
            // and the hidden slot is not redrawn.
            return;
        }
        LockRoot?.SetActive(false);
        _isUnlockDirection = false;
        // Clears the field only if it still holds this run's source, so that Hide does not later
        // cancel a disposed one.
        if (ReferenceEquals(_unlockDirectionCancel, cancel)) _unlockDirectionCancel = null;
        cancel.Dispose();
        // Works only after the flag is cleared above, since Refresh returns early while it is set.
        Refresh();
    }
}
