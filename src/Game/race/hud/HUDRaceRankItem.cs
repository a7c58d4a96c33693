using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// One row of the rank board: place, nickname, team colour, the focused row's enlargement, held items, goal flag,
/// bad-connection, voice and team-warning marks and, for spectators, the camera mark. Place changes glide the row
/// to its new slot 0.2 s per queued place; the number changes at the end of each glide. Bound to one user at a
/// time by <see cref="HUDRaceRank"/>; main thread only.
/// </summary>
public sealed class HUDRaceRankItem : Component
{
    /// <summary>Seconds per glide to the next queued place.</summary>
    public const float MovePosTime = 0.2f;

    public const string CamIconAppear = "ObserverCamIcon_Appear";
    public const string CamIconDisAppear = "ObserverCamIcon_DisAppear";

    /// <summary>The icons, count marks and item of one inventory slot.</summary>
    public sealed class TrackItemIcon
    {
        public SceneObject? Root;
        public List<Image> Icons = [];
        public List<SceneObject> CountObjs = [];
        public Label? Name;
        public int TrackItem = -1;
    }

    /// <summary>What one inventory slot holds, as the row shows it.</summary>
    public readonly record struct SlotItem(int ItemId, int Count, bool IsAcquisitionAction, TrackItemType Type, string Icon = "");

    /// <summary>Stands in for the racer's inventory as what a rank row's item slots show (a test's items).</summary>
    internal static readonly RuntimeSeam<Func<ActorUser, int, SlotItem?>> InventorySlot = new("a rank row's item slots");

    // Initialised with the rows at load, not at the first pick-up mid-race: a race frame allocates nothing.
    static HUDRaceRankItem() { }

    /// <summary>The item of a user's inventory slot (0 or 1), none for an empty slot.</summary>
    private static SlotItem? Slot(Func<ActorUser, int, SlotItem?>? standIn, ActorUser user, int slot) =>
        standIn is not null ? standIn(user, slot) : InventorySlotOf(user, slot);

    private static SlotItem? InventorySlotOf(ActorUser user, int slot) =>
        user.ItemInventory?.InventoryItems is { } items && (uint)slot < (uint)items.Count && items[slot] is { } item
            ? new SlotItem(item.Id, item.UseCount, item.InventoryState == TrackItemInventoryState.AcquisitionAction, item.TrackItemType,
                item.IconName)
            : null;

    /// <summary>Whether a racer holds a shield aimed at friends (the team warning needs the local player's).</summary>
    private static bool HasFriendlyShield(ActorUser user) =>
        user.ItemInventory?.HasTrackItem(TrackItemType.Shield, TargetType.Friendly, TargetCondition.None) == true;

    public UIButton? Button { get; set; }
    public SceneObject? Ping { get; set; }
    public float MySize { get; set; } = 1.3f;
    public SceneObject? DefaultRank { get; set; }
    public SceneObject? BlueRank { get; set; }
    public SceneObject? RedRank { get; set; }
    public SceneObject? PlayerSingleRank { get; set; }
    public SceneObject? PlayerFollow { get; set; }
    public Label? SingleRank { get; set; }
    public Label? TeamRank { get; set; }
    public Label? NickName { get; set; }
    public List<TrackItemIcon> TrackItemIcons { get; } = [];
    public Image? GoalInFlag { get; set; }
    public RectTransform? WarningIconRoot { get; set; }
    public Image? WarningIcon { get; set; }
    public float ShowTime { get; set; } = 1f;
    public ClipAnimation? ObserverCamIcon { get; set; }
    public SceneObject? SpeakOn { get; set; }
    public SceneObject? SpeakMute { get; set; }
    public SceneObject? Mic { get; set; }

    private CanvasGroup? _observerCamCanvasGroup;
    private HUDRaceRank? _parent;
    private ActorUser? _actor;
    private readonly Queue<int> _moveQ = new(16);
    private int _lastMoveIndex;
    private Vector2 _oriTagSize, _focusTagSize;
    private int _badLatency = int.MaxValue;
    private Vector3 startPosition;
    private float _moveElapsedTime, _showWarningElapsedTime;
    private bool _isShowUserInventory;
    private bool isShowingObserverCamIcon;
    private (string? appear, string? disappear) _observerCamAnim;
    private string? _camClip;
    private bool _isInitialized;
    private Action<int>? _onRank, _onLatency, _onAdd;
    private Action? _onUpdate, _onCount;

    private readonly Action<Sprite?> _onWarningIcon;

    public HUDRaceRankItem() => _onWarningIcon = OnWarningIcon;

    public bool IsInitialized => _isInitialized;
    public ActorUser? TargetActor => _actor;
    public int LastMoveIndex => _lastMoveIndex;
    public int PendingMoves => _moveQ.Count;
    public bool IsShowUserInventory => _isShowUserInventory;
    public bool IsShowingObserverCamIcon => isShowingObserverCamIcon;
    public float ObserverCamAlpha => _observerCamCanvasGroup?.Alpha ?? 0f;
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    private bool IsFocused => _parent?.FocusUser is { } f && _actor is not null && f.UserIndex == _actor.UserIndex;

    public void Initialize(HUDRaceRank parent, ActorUser actor)
    {
        _moveElapsedTime = _showWarningElapsedTime = 0f;
        _isInitialized = true;
        startPosition = WorldPosition(RectTransform);
        _parent = parent;
        _actor = actor;
        _onRank ??= UpdateRank;
        _onLatency ??= UpdateLatency;
        actor.UpdateRankCallback += _onRank;
        actor.UpdateNetworkLatency += _onLatency;

        if (RaceStorage.Me is null) _isShowUserInventory = true;
        else if (RaceStorage.MatchType == RaceMatchType.Team) _isShowUserInventory = !RaceStorage.Me.IsEnemy(actor);
        else _isShowUserInventory = actor.IsMe;
        if (_isShowUserInventory && actor.ItemInventory is { } inventory)
        {
            _onAdd ??= AddTrackItemInventory;
            _onUpdate ??= UpdateTrackItemInventory;
            _onCount ??= UpdateTrackItemCount;
            inventory.AddInventoryCallback += _onAdd;
            inventory.UpdateInventoryCallback += _onUpdate;
        }

        foreach (var icon in TrackItemIcons)
        {
            icon.Root?.SetActive(false);
            icon.TrackItem = -1;
        }
        _lastMoveIndex = actor.Driving.CurRank;
        _moveQ.Clear();
        if (Button is not null) Button.Interactable = RaceStorage.IsSpectator;
        var rect = RectTransform;
        _oriTagSize = rect.SizeDelta;
        _focusTagSize = _oriTagSize * MySize;
        // The constant is a whole number in the latency reports' own unit (milliseconds).
        _badLatency = (int)RaceConstants.Current.BadLatency;
        SetupBaseUI();
        SetupNameTagSize();
        isShowingObserverCamIcon = false;
        if (RaceStorage.IsSpectator && ObserverCamIcon is { } cam)
        {
            _observerCamAnim = (null, null);
            foreach (var state in cam.States)
            {
                if (state.Name.EndsWith("DisAppear", StringComparison.OrdinalIgnoreCase)) _observerCamAnim.disappear = state.Name;
                else if (state.Name.EndsWith("Appear", StringComparison.OrdinalIgnoreCase)) _observerCamAnim.appear = state.Name;
            }
            _observerCamCanvasGroup = cam.SceneObject.GetOrAddComponent<CanvasGroup>();
            _observerCamCanvasGroup.Alpha = 0f;
        }
        WarningIconRoot?.SceneObject.SetActive(false);
        ObserverCamIcon?.SceneObject.SetActive(RaceStorage.IsSpectator);
    }

    /// <summary>Layout editor preview: no warning, no camera mark, no item slots.</summary>
    public void InitializeCustomizing()
    {
        WarningIconRoot?.SceneObject.SetActive(false);
        ObserverCamIcon?.SceneObject.SetActive(false);
        for (int i = 0; i < Math.Min(2, TrackItemIcons.Count); i++) TrackItemIcons[i].Root?.SetActive(false);
    }

    public void SetupBaseUI()
    {
        if (_actor is not { } actor) return;
        bool focused = IsFocused, team = RaceStorage.IsTeamBattle;
        var teamType = actor.UserInfo.TeamType;
        PlayerFollow?.SetActive(actor.IsMe);
        BlueRank?.SetActive(team && teamType == TeamType.Blue);
        RedRank?.SetActive(team && teamType == TeamType.Red);
        DefaultRank?.SetActive(!focused && !team);
        PlayerSingleRank?.SetActive(focused && !team);
        SingleRank?.SceneObject.SetActive(!team);
        TeamRank?.SceneObject.SetActive(team);
        int index = HUDRaceRank.RankIndexOf(actor.UserIndex);
        SetPlaceText(index);
        if (NickName is not null) NickName.Text = actor.UserInfo.NickName ?? string.Empty;
        UpdateRankImmediately(index);
        UpdateLatency(actor.Driving.CurLatency);
        UpdateTrackItemInventory();
        if (RaceStorage.IsSpectator) ShowObserverCamIcon(focused, true);
    }

    private void SetPlaceText(int index)
    {
        var text = HUDRaceRank.PlaceText(index + 1);
        if (SingleRank is not null) SingleRank.Text = text;
        if (TeamRank is not null) TeamRank.Text = text;
    }

    public void SetupNameTagSize()
    {
        bool focused = IsFocused;
        Transform.LocalScale = Vector3.One * (focused ? MySize : 1f);
        UpdateParentSize(focused);
    }

    public void UpdateParentSize(bool isResize)
    {
        if (Transform.Parent is { } parent && parent.SceneObject.GetComponent<RectTransform>() is { } slot)
            slot.SizeDelta = isResize ? _focusTagSize : _oriTagSize;
        if (IsFocused) _parent?.OnRefreshLayout();
        RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Queues a glide to a new place (0-based).</summary>
    public void UpdateRank(int nextRank) => _moveQ.Enqueue(nextRank);

    /// <summary>Seats the row on slot <paramref name="nextRank"/> at once; out-of-range places keep the row where it is.</summary>
    public void UpdateRankImmediately(int nextRank)
    {
        if (_parent?.Slot(nextRank) is not { } slot) return;
        Transform.SetParent(slot.Transform, keepWorld: false);
        RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The world position of a rectangle after its layout is brought up to date.</summary>
    public static Vector3 WorldPosition(RectTransform rect)
    {
        _ = rect.Rect;
        return rect.Transform.Position;
    }

    /// <summary>
    /// Places a rectangle whose anchors sit on its parent's pivot at a world point (a rectangle owns its local
    /// position, so it is moved through its anchored position).
    /// </summary>
    public static void PlaceAt(RectTransform rect, Vector3 world)
    {
        if (rect.Transform.Parent is not { } parent) return;
        if (rect.ParentRect is { } parentRect) _ = parentRect.Rect;
        var local = parent.InverseTransformPoint(world);
        rect.AnchoredPosition = new Vector2(local.X, local.Y);
    }

    /// <summary>Drops pending glides and sits on the last place reported.</summary>
    public void InitializedPosition()
    {
        if (!_isInitialized) return;
        while (_moveQ.TryDequeue(out var place)) _lastMoveIndex = place;
        _moveElapsedTime = 0f;
        if (_parent?.Slot(_lastMoveIndex) is { } slot) Transform.SetParent(slot.Transform, keepWorld: false);
        RectTransform.AnchoredPosition = Vector2.Zero;
        if (_parent?.FocusUser is not null && _actor is not null) UpdateParentSize(IsFocused);
    }

    public void OnLeaveUser() => _isInitialized = false;

    public void UpdateLatency(int latency) => Ping?.SetActive(_badLatency <= latency);

    /// <summary>Shows the held items of each slot (an item still flying in counts as empty).</summary>
    public void UpdateTrackItemInventory()
    {
        if (!_isShowUserInventory || _actor is not { } actor) return;
        var standIn = InventorySlot.Current;
        for (int i = 0; i < TrackItemIcons.Count; i++)
        {
            var entry = TrackItemIcons[i];
            var held = Slot(standIn, actor, i);
            if (held is { IsAcquisitionAction: true }) held = null;
            entry.Root?.SetActive(held is not null);
            int id = held?.ItemId ?? -1;
            if (id == entry.TrackItem) continue;
            entry.TrackItem = id;
            if (held is not { } item) continue;
            ShowCount(entry, item.Count);
            foreach (var image in entry.Icons) image.SceneObject.SetActive(false);
            // The item's name stands in until its icon arrives (and for an item without one).
            if (entry.Name is not null)
            {
                entry.Name.Text = Game.DataTables.EnumText<TrackItemType>.Format(item.Type);
                entry.Name.SceneObject.SetActive(true);
            }
            foreach (var image in entry.Icons)
            {
                image.Sprite = null;
                image.SceneObject.SetActive(true);
            }
            if (item.Icon.Length == 0) continue;
            // A kept atlas answers at once (no closure mid-race); else the icon is loaded.
            if (HudIconAtlases.TryGet(ResourceManager.AtlasType.IconTrackItem, item.Icon, out var kept)) OnItemIcon(entry, id, kept);
            else LoadItemIcon(entry, id, item.Icon);
        }
    }

    private void LoadItemIcon(TrackItemIcon entry, int id, string icon) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, icon, sprite => OnItemIcon(entry, id, sprite));

    private void OnItemIcon(TrackItemIcon entry, int itemId, Sprite? sprite)
    {
        if (!Exists(this) || sprite is null || entry.TrackItem != itemId) return;
        foreach (var image in entry.Icons)
        {
            image.Sprite = sprite;
            image.SceneObject.SetActive(true);
        }
        entry.Name?.SceneObject.SetActive(false);
    }

    /// <summary>A new item: its count changes redraw the count marks; then the slots are drawn.</summary>
    public void AddTrackItemInventory(int itemId)
    {
        if (_onCount is not null) _actor?.ItemInventory?.GetTrackItem(itemId)?.ChangeItemCountCallback.Add(_onCount);
        UpdateTrackItemInventory();
    }

    public void UpdateTrackItemCount()
    {
        if (_actor is not { } actor) return;
        var standIn = InventorySlot.Current;
        for (int i = 0; i < TrackItemIcons.Count; i++) ShowCount(TrackItemIcons[i], Slot(standIn, actor, i)?.Count ?? 0);
    }

    private static void ShowCount(TrackItemIcon entry, int count)
    {
        for (int k = 0; k < entry.CountObjs.Count; k++) entry.CountObjs[k].SetActive(k == count - 1);
    }

    /// <summary>
    /// The team warning mark for <see cref="ShowTime"/> s with the warned item's icon, only when the local player holds
    /// a shield aimed at friends.
    /// </summary>
    public void ShowTeamWarning(ITrackItemBase? trackItem)
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me) || !HasFriendlyShield(me) || WarningIconRoot is null) return;
        WarningIconRoot.SceneObject.SetActive(true);
        _showWarningElapsedTime = 0f;
        if (isShowingObserverCamIcon) ObserverCamIcon?.SceneObject.SetActive(false);
        if (trackItem?.IconName is not { Length: > 0 } icon) return;
        // A kept atlas answers at once (no closure mid-race); else the icon is loaded.
        if (HudIconAtlases.TryGet(ResourceManager.AtlasType.IconTrackItem, icon, out var kept)) OnWarningIcon(kept);
        else ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, icon, _onWarningIcon);
    }

    private void OnWarningIcon(Sprite? sprite)
    {
        if (Exists(this) && WarningIcon is { } image) image.Sprite = sprite;
    }

    public bool IsWarningShown => WarningIconRoot is { } w && w.SceneObject.ActiveSelf;

    /// <summary>Shows or hides the spectator camera mark; the warning keeps the place while it is up.</summary>
    public void ShowObserverCamIcon(bool isShow, bool setValue)
    {
        if (setValue) isShowingObserverCamIcon = isShow;
        if (IsWarningShown || ObserverCamIcon is not { } cam) return;
        if (isShow)
        {
            if (_camClip == _observerCamAnim.appear && _camClip is not null && cam.IsPlayingClip(_camClip)) return;
            cam.Stop();
            if (_observerCamCanvasGroup is not null) _observerCamCanvasGroup.Alpha = 1f;
            _camClip = _observerCamAnim.appear;
            if (_camClip is not null) cam.Play(_camClip);
            return;
        }
        if (!cam.SceneObject.ActiveSelf || _camClip == _observerCamAnim.disappear) return;
        _camClip = _observerCamAnim.disappear;
        if (_camClip is not null) cam.Play(_camClip);
        else if (_observerCamCanvasGroup is not null) _observerCamCanvasGroup.Alpha = 0f;
    }

    /// <summary>A spectator's tap follows the row's user unless it is already followed.</summary>
    public void OnClickChangeFocusUserEvent()
    {
        if (!RaceStorage.IsSpectator || _actor is not { } actor || IsFocused) return;
        ObserverCameraManager.Instance.ChangeObserverCameraTarget(actor, true);
    }

    public void SetSpeaking(bool isOn)
    {
        SpeakMute?.SetActive(false);
        SpeakOn?.SetActive(isOn);
    }

    public void SetMute(bool isMute)
    {
        SpeakMute?.SetActive(isMute);
        if (isMute) SpeakOn?.SetActive(false);
    }

    public void OnMic(bool isOnMic) => Mic?.SetActive(isOnMic);

    /// <summary>Hooks the tap once the row's widgets are set (templates set them after creation).</summary>
    public void BindButton()
    {
        if (Button is null) return;
        Button.ButtonUpHandler -= OnClickChangeFocusUserEvent;
        Button.ButtonUpHandler += OnClickChangeFocusUserEvent;
    }

    public override void OnFrame()
    {
        if (!_isInitialized || _actor is not { } actor) return;
        bool finished = EngineObject.Exists(actor) && actor.IsFinish;
        if (GoalInFlag is not null && GoalInFlag.SceneObject.ActiveSelf != finished) GoalInFlag.SceneObject.SetActive(finished);
        Glide(Time.DeltaTime);
        if (IsWarningShown)
        {
            _showWarningElapsedTime += Time.DeltaTime;
            if (_showWarningElapsedTime >= ShowTime)
            {
                WarningIconRoot!.SceneObject.SetActive(false);
                _showWarningElapsedTime = 0f;
                if (isShowingObserverCamIcon && RaceStorage.IsSpectator)
                {
                    ObserverCamIcon?.SceneObject.SetActive(true);
                    _camClip = null;
                    ShowObserverCamIcon(true, false);
                }
            }
        }
        if (_camClip is not null && _camClip == _observerCamAnim.disappear && ObserverCamIcon is { } cam && !cam.IsPlayingClip(_camClip)
            && _observerCamCanvasGroup is { Alpha: > 0f } group)
            group.Alpha = 0f;
    }

    /// <summary>One frame of the glide towards the first queued place; a place without a slot is dropped.</summary>
    public void Glide(float dt)
    {
        if (!_moveQ.TryPeek(out var next)) return;
        if (_parent?.Slot(next) is not { } slot)
        {
            _moveQ.Dequeue();
            return;
        }
        // Taken when a glide begins: the canvas may have been scaled since the row was seated.
        if (_moveElapsedTime == 0f) startPosition = WorldPosition(RectTransform);
        _moveElapsedTime += dt;
        var target = WorldPosition(slot);
        float t = Math.Clamp(_moveElapsedTime / MovePosTime, 0f, 1f);
        PlaceAt(RectTransform, startPosition + (target - startPosition) * t);
        if (_moveElapsedTime < MovePosTime) return;
        _moveElapsedTime = 0f;
        _lastMoveIndex = _moveQ.Dequeue();
        SetPlaceText(_lastMoveIndex);
        Transform.SetParent(slot.Transform, keepWorld: true);
        RectTransform.AnchoredPosition = Vector2.Zero;
        startPosition = target;
        UpdateParentSize(IsFocused);
    }

    private void Unsubscribe()
    {
        if (_actor is not { } actor) return;
        if (_onRank is not null) actor.UpdateRankCallback -= _onRank;
        if (_onLatency is not null) actor.UpdateNetworkLatency -= _onLatency;
        if (actor.ItemInventory is { } inventory)
        {
            if (_onAdd is not null) inventory.AddInventoryCallback -= _onAdd;
            if (_onUpdate is not null) inventory.UpdateInventoryCallback -= _onUpdate;
        }
    }

    public override void OnDestroyed() => Unsubscribe();
}
