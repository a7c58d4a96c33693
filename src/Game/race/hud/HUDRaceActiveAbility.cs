using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// Pops up a short card with the icon and in-game description of an ability whenever one of the player's vehicle
/// abilities takes effect or an ability item is used. Cards stack: a new card plays while earlier ones still play,
/// taking the first idle card or a new copy of the template (the pool never shrinks). A card hides itself when its
/// clip ends; at the goal every card hides and no new one shows. Abilities aimed at enemies show no card. Main
/// thread only; cards are stepped per frame instead of awaited.
/// </summary>
public sealed class HUDRaceActiveAbility : HudGroupBase, IReceiveRaceEventInHud
{
    public const string DESCRIPTION = "DESCRIPTION";
    public const string ICON = "ICON";

    private bool _isEnded;
    private readonly List<ActiveAbilityItem> _itemList = [];
    private readonly Action<AbilityDataTable> _show;

    public HUDRaceActiveAbility() => _show = ShowActiveAbilityAction;

    /// <summary>The card template; it is also the first card. Children named "DESCRIPTION" (a label) and "ICON" (an image).</summary>
    public SceneObject? ActiveItem { get; set; }

    /// <summary>Builds a further card under the given parent (code-built cards, whose interface parts a plain copy would not carry); none: copies of the template.</summary>
    public Func<Transform, SceneObject>? CardFactory { get; set; }

    public bool IsEnded => _isEnded;

    /// <summary>The vertical distance between stacked cards.</summary>
    public float CardSpacing { get; set; } = 66f;

    public IReadOnlyList<ActiveAbilityItem> Items => _itemList;

    public override bool Initialize()
    {
        ShowHud();
        _itemList.Clear();
        if (ActiveItem is { } template) _itemList.Add(new ActiveAbilityItem(template));
        if (RaceStorage.Me?.AbilitySystem is { } system)
        {
            system.Active.AppiedCallback += _show;
            system.ItemData.UsedCallback += _show;
        }
        _isEnded = false;
        return base.Initialize();
    }

    /// <summary>Shows a card for the ability, unless the race ended or the ability acts on enemies.</summary>
    public void ShowActiveAbilityAction(AbilityDataTable abilityTable)
    {
        if (_isEnded || abilityTable is null) return;
        if (abilityTable.ActiveTable is { TargetType: TargetType.Enemy }) return;
        GetItem()?.Show(abilityTable);
    }

    /// <summary>The first idle card, else a new copy of the template under this group.</summary>
    public ActiveAbilityItem? GetItem()
    {
        foreach (var item in _itemList)
            if (!item.IsActive) return item;
        if (ActiveItem is not { } template) return null;
        var copy = CardFactory?.Invoke(Transform) ?? ObjectCopy.Instantiate(template, Transform, keepWorld: false);
        if (RectTransform.Of(template) is { } from && RectTransform.Of(copy) is { } to)
            to.AnchoredPosition = from.AnchoredPosition - new System.Numerics.Vector2(0f, CardSpacing * _itemList.Count);
        var card = new ActiveAbilityItem(copy);
        _itemList.Add(card);
        return card;
    }

    /// <summary>Ends the cards for the rest of the race.</summary>
    public void StopAll()
    {
        _isEnded = true;
        foreach (var item in _itemList) item.Hide();
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        if (raceNotify.Event.Type is not (RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH)) return;
        HideHud();
        StopAll();
    }

    public override void OnFrame()
    {
        for (int i = 0; i < _itemList.Count; i++) _itemList[i].Step();
    }

    /// <summary>One card: its object, its clip and whether it plays.</summary>
    public sealed class ActiveAbilityItem
    {
        private bool _isActive, _isHidePending;
        private readonly SceneObject _cached;
        private readonly ClipAnimation? _anim;
        private readonly Label? _description;
        private readonly Image? _icon;
        private readonly Action<Sprite?> _onIcon;
        private int _showSerial, _iconSerial;

        public ActiveAbilityItem(SceneObject card)
        {
            _cached = card;
            _anim = card.GetComponent<ClipAnimation>();
            _description = card.Transform.FindDescendant(DESCRIPTION)?.SceneObject.GetComponent<Label>();
            _icon = card.Transform.FindDescendant(ICON)?.SceneObject.GetComponent<Image>();
            _onIcon = OnIcon;
            card.SetActive(false);
        }

        public bool IsActive => _isActive;

        /// <summary>The card waits for its clip to end.</summary>
        public bool IsHidePending => _isHidePending;

        public SceneObject Card => _cached;

        public string Description => _description?.Text ?? string.Empty;

        public bool IsIconShown => _icon is { } icon && icon.SceneObject.ActiveSelf;

        public void Show(AbilityDataTable abilityTable)
        {
            _isActive = true;
            _cached.SetActive(true);
            if (_description is not null) _description.Text = Localization.Text(abilityTable.GroupTable.IngameDesc ?? string.Empty);
            _icon?.SceneObject.SetActive(false);
            _iconSerial = ++_showSerial;
            if (abilityTable.Icon.Length > 0) HudIconAtlases.Load(ResourceManager.AtlasType.IconAbility, abilityTable.Icon, _onIcon);
            _anim?.Play();
            _isHidePending = true;
        }

        private void OnIcon(Sprite? sprite)
        {
            if (_icon is null || !_isActive || _iconSerial != _showSerial || !EngineObject.Exists(_icon)) return;
            _icon.SceneObject.SetActive(true);
            _icon.Sprite = sprite;
        }

        /// <summary>Once per frame: a card whose clip ended hides and becomes idle.</summary>
        public void Step()
        {
            if (!_isHidePending || (_anim is { } a && EngineObject.Exists(a) && a.IsPlaying)) return;
            _isHidePending = false;
            _cached.SetActive(false);
            _isActive = false;
        }

        public void Hide()
        {
            _cached.SetActive(false);
            _isHidePending = false;
            _isActive = false;
            _showSerial++;
        }
    }
}
