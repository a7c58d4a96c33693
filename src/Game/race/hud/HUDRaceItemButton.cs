using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// One item slot's button: the item's icon, use marks and frame, the press effect, the use cool time, the roulette of
/// a pick-up and its finish. Only the button showing slot 0 can be pressed. The roulette, its finish and the cool time
/// are stepped in <see cref="OnFrame"/> (nothing allocated per frame). Set up by <see cref="HUDRaceItemButtons"/>;
/// main thread only.
/// </summary>
public sealed class HUDRaceItemButton : Component
{
    private bool _isLocked;
    private int _inventoryIndex;
    private float _coolTime, _elapedTime;
    private TrackItem? _trackItem;
    private string _curItemIconName = string.Empty;

    private bool _rouletteRunning;
    private float _rouletteTime, _rouletteInterval, _rouletteElapsed, _rouletteIconElapsed;
    private int _rouletteIndex;
    private readonly List<Sprite?> _rouletteIcons = new(16);

    /// <summary>Tints of a roulette icon without a sprite, by icon index.</summary>
    private static readonly Color[] RouletteTints = [new(1f, 0.35f, 0.3f), new(0.3f, 0.8f, 1f), new(1f, 0.85f, 0.2f), new(0.5f, 1f, 0.4f)];

    private float _pushElapsed;

    /// <summary>How long the press effect shows, in seconds.</summary>
    public float PushTime { get; set; } = 0.3f;

    private const string IconPrefix = "Icon_Item_";

    private bool _finishRunning;
    private float _finishElapsed;

    public UIButton? Button { get; set; }
    public SceneObject? ItemOn { get; set; }
    public List<Image> ItemIcons { get; } = [];
    public SceneObject? SmallIcon { get; set; }
    public SceneObject? BigIcon { get; set; }
    public List<SceneObject> ItemCountObjs { get; } = [];
    public SceneObject? PushFX { get; set; }
    public Image? CoolTimeImage { get; set; }
    public SceneObject? AbilityFX { get; set; }
    public Image? RouletteIcon { get; set; }
    public SceneObject? RouletteFinishFX { get; set; }

    /// <summary>
    /// The pulsing circle that points a first-time player at the button (may be absent). Kept by the button
    /// (<see cref="UITutorialTargetCircle.SetDontDestroy"/>), it shows, looping, while the tutorial is not done and the
    /// button shows a usable item.
    /// </summary>
    public UITutorialTargetCircle? TutorialIndicator { get; set; }

    /// <summary>The keyboard's item key on a cap under the button, shown with <see cref="TutorialIndicator"/> (may be absent).</summary>
    public SceneObject? TutorialKeyCap { get; set; }

    /// <summary>Text that shows the icon's name when the atlas has no sprite for it (the code-built HUD).</summary>
    public Label? IconName { get; set; }

    /// <summary>Length of the roulette's finish, in seconds of frame time.</summary>
    public float RouletteFinishTime { get; set; } = 0.3f;

    public int TrackItemID => _trackItem?.Id ?? 0;
    public int InventoryIndex => _inventoryIndex;
    public TrackItem? TrackItem => _trackItem;
    public bool IsLocked => _isLocked;
    public bool IsDoneRoulette => !_rouletteRunning;
    public bool IsDoneRouletteFinish => !_finishRunning;
    public bool IsItemShown => ItemOn is { ActiveSelf: true };

    /// <summary>Icons the roulette has shown since it last started.</summary>
    public int RouletteIconsShown { get; private set; }

    /// <summary>The roulette's current icon index.</summary>
    public int RouletteIndex => _rouletteIndex;

    private CanvasGroup Group => SceneObject.GetOrAddComponent<CanvasGroup>();

    private static TrackItemInventory? Inventory => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me.ItemInventory : null;

    public void Initialize()
    {
        if (Button is not null)
        {
            Button.ButtonUpHandler += OnClickButton;
            Button.Interactable = false;
        }

        PushFX?.SetActive(false);
        ItemOn?.SetActive(false);
        CoolTimeImage?.SceneObject.SetActive(false);
        AbilityFX?.SetActive(false);
        RouletteIcon?.SceneObject.SetActive(false);
        RouletteFinishFX?.SetActive(false);
        Group.Alpha = 1f;
        _trackItem = null;
        _coolTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TrackItemUsableCoolTime);
        if (Inventory is { } inv) inv.UsedCallback += BeginCoolTime;
    }

    /// <summary>Shows the inventory's item of slot <paramref name="index"/>.</summary>
    // Made with the button: the first pick-up of a race shows its icon without making the callback.
    private readonly Action<Sprite?> _onIconLoaded;

    public HUDRaceItemButton() => _onIconLoaded = OnIconLoaded;

    // The icon names without their prefix, kept: a pick-up mid-race shows a kept text.
    private static readonly Dictionary<string, string> ShortNames = new(StringComparer.Ordinal);

    /// <summary>Makes the shown names of every item of the item table (the HUD's load calls it).</summary>
    public static void PrepareShortNames()
    {
        if (Game.DataTables.DataTableManager.Instance.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME) is not Game.DataTables.TrackItemDataTable_List rows) return;
        foreach (var row in rows.Rows)
            if (!string.IsNullOrEmpty(row.TrackItemIcon)) ShortName(row.TrackItemIcon);
    }

    private static string ShortName(string icon)
    {
        if (!icon.StartsWith(IconPrefix, StringComparison.Ordinal)) return icon;
        if (!ShortNames.TryGetValue(icon, out var shown)) ShortNames[icon] = shown = icon[IconPrefix.Length..];
        return shown;
    }

    public void RefreshTrackItem(int index)
    {
        _inventoryIndex = index;
        var inv = Inventory;
        _trackItem = inv is null || index < 0 || index >= inv.InventoryItems.Count ? null : inv.InventoryItems[index];
        if (Button is not null) Button.Enabled = index == 0;
        string icon = _trackItem?.IconName ?? string.Empty;
        if (_trackItem is null) _curItemIconName = string.Empty;
        else if (icon != _curItemIconName)
        {
            _curItemIconName = icon;
            if (IconName is not null) IconName.Text = ShortName(icon);
            HudIconAtlases.Load(ResourceManager.AtlasType.IconTrackItem, icon, _onIconLoaded);
        }

        var state = _trackItem?.InventoryState ?? TrackItemInventoryState.None;
        if (_trackItem is null || ((state is TrackItemInventoryState.None or TrackItemInventoryState.AcquisitionAction) && !_finishRunning))
        {
            HideItem();
            if (_trackItem is null || state != TrackItemInventoryState.AcquisitionAction)
            {
                StopRoulette();
                StopRouletteFinish();
            }
        }
        else
        {
            ShowItem();
            _trackItem.DisableNew();
        }

        RefreshTutorialIndicator();
    }

    /// <summary>
    /// Until the tutorial is done: the indicator (and the key cap) shows exactly while the button holds a usable item
    /// (state <c>Enable</c>), and starts its looping pulse each time it appears.
    /// </summary>
    public void RefreshTutorialIndicator()
    {
        if (TutorialIndicator is not { } indicator || !EngineObject.Exists(indicator) || TutorialManager.IsTutorialDone()) return;
        bool usable = _trackItem is { InventoryState: TrackItemInventoryState.Enable };
        if (TutorialKeyCap is { } cap && cap.ActiveSelf != usable) cap.SetActive(usable);
        if (indicator.SceneObject.ActiveSelf == usable) return;
        indicator.SceneObject.SetActive(usable);
        if (usable) indicator.Play(true);
    }

    private void OnIconLoaded(Sprite? sprite)
    {
        if (!EngineObject.Exists(this) || _trackItem is null || !RaceStorage.IsRacing) return;
        foreach (var image in ItemIcons)
        {
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
        }
        IconName?.SceneObject.SetActive(sprite is null);
    }

    public void ShowItem()
    {
        if (Button is not null) Button.Interactable = true;
        ItemOn?.SetActive(true);
        RefreshTrackItemCount();
    }

    public void HideItem()
    {
        if (Button is not null) Button.Interactable = false;
        ItemOn?.SetActive(false);
        AbilityFX?.SetActive(false);
    }

    /// <summary>Use marks (mark i for i + 1 uses left) and the small or big frame.</summary>
    public void RefreshTrackItemCount()
    {
        int count = _trackItem?.UseCount ?? 0;
        for (int i = 0; i < ItemCountObjs.Count; i++) ItemCountObjs[i].SetActive(_trackItem is not null && count == i + 1);
        bool big = _trackItem?.Table?.IsBigIcon ?? false;
        SmallIcon?.SetActive(_trackItem is not null && !big);
        BigIcon?.SetActive(_trackItem is not null && big);
    }

    /// <summary>The use button's release: refused under item lock, during cool time and without an item.</summary>
    public void OnClickButton()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me) || me.GetActorState(ActorState.ITEM_LOCK) || _isLocked || _trackItem is null) return;
        PushFX?.SetActive(true);
        _pushElapsed = 0f;
        me.ItemInventory.RequestUseTrackItem(_trackItem.Id);
        HudVibration.Play(VibrationPatternType.TouchEffect);
    }

    /// <summary>An accepted use: only the button showing slot 0 starts its cool time.</summary>
    public void BeginCoolTime()
    {
        if (_inventoryIndex != 0) return;
        _elapedTime = 0f;
        _isLocked = true;
        if (CoolTimeImage is not null)
        {
            CoolTimeImage.SceneObject.SetActive(true);
            CoolTimeImage.FillAmount = 1f;
        }
    }

    public void ClearCoolTime()
    {
        _isLocked = false;
        _elapedTime = 0f;
        CoolTimeImage?.SceneObject.SetActive(false);
    }

    public void SetEnableLock(bool isLock) => Group.Alpha = isLock ? 0.3f : 1f;

    /// <summary>Spins the roulette for at least <paramref name="time"/> seconds, a whole number of icon periods.</summary>
    public void ActionRoulette(float time, float interval, IReadOnlyList<Sprite?> icons)
    {
        _rouletteIcons.Clear();
        _rouletteIcons.AddRange(icons);
        for (int i = _rouletteIcons.Count - 1; i > 0; i--)
        {
            int j = Random.Shared.Next(i + 1);
            (_rouletteIcons[i], _rouletteIcons[j]) = (_rouletteIcons[j], _rouletteIcons[i]);
        }

        RouletteIcon?.SceneObject.SetActive(true);
        HudSound.PlayUISound(HudUISound.ItemAcquisitionFinished);
        _rouletteRunning = true;
        _rouletteTime = time;
        _rouletteInterval = interval;
        _rouletteElapsed = _rouletteIconElapsed = 0f;
        _rouletteIndex = 0;
        RouletteIconsShown = 0;
    }

    public void StopRoulette()
    {
        _rouletteRunning = false;
        RouletteIcon?.SceneObject.SetActive(false);
    }

    public void ActionRouletteFinish()
    {
        _finishRunning = true;
        _finishElapsed = 0f;
        ShowItem();
        RouletteFinishFX?.SetActive(true);
    }

    public void StopRouletteFinish()
    {
        _finishRunning = false;
        RouletteFinishFX?.SetActive(false);
    }

    public override void OnFrame()
    {
        float dt = Engine.Time.DeltaTime;
        if (_isLocked)
        {
            _elapedTime += dt;
            if (CoolTimeImage is not null) CoolTimeImage.FillAmount = _coolTime > 0f ? (_coolTime - _elapedTime) / _coolTime : 0f;
            if (_elapedTime >= _coolTime) ClearCoolTime();
        }

        if (_rouletteRunning) StepRoulette(dt);
        if (_finishRunning && (_finishElapsed += dt) >= RouletteFinishTime)
        {
            _finishRunning = false;
            RouletteFinishFX?.SetActive(false);
        }

        if (PushFX is { ActiveSelf: true } && (_pushElapsed += dt) >= PushTime) PushFX.SetActive(false);
    }

    private void StepRoulette(float dt)
    {
        if (_rouletteIconElapsed == 0f)
        {
            RouletteIconsShown++;
            if (RouletteIcon is not null && _rouletteIcons.Count > 0)
            {
                var sprite = _rouletteIcons[_rouletteIndex];
                RouletteIcon.Sprite = sprite;
                if (sprite is null) RouletteIcon.Color = RouletteTints[_rouletteIndex % RouletteTints.Length];
            }
        }

        _rouletteElapsed += dt;
        _rouletteIconElapsed += dt;
        if (_rouletteIconElapsed < _rouletteInterval - 1e-5f) return;
        _rouletteIndex = _rouletteIcons.Count == 0 ? 0 : (_rouletteIndex + 1) % _rouletteIcons.Count;
        _rouletteIconElapsed = 0f;
        if (_rouletteElapsed >= _rouletteTime - 1e-5f) StopRoulette();
    }
}
