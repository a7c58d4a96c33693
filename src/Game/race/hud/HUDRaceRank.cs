using System.Globalization;
using Engine;
using Game.Core;
using Game.Lobby.Social;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The rank board: one row per racer stacked in place order in the slots of a vertical layout, the focused row
/// enlarged. It appears 3 s after START and hides at the goal; joins take a free row, leaves re-seat every row at
/// once. Voice activity from the voice service is kept per user and channel. Main thread only.
/// </summary>
public sealed class HUDRaceRank : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    public const float SHOW_HUD_DELAY_TIME = 3f;

    public enum HudRootType { RankList = 0 }

    private static readonly string[] Places = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly List<HUDRaceRankItem> _userRankSlotList = [];
    private readonly Dictionary<byte, HUDRaceRankItem> _userRankSlots = [];
    private readonly Dictionary<byte, byte> _userSpeech = [];
    private ActorUser? _focusUser;
    private VivoxManager.ParticipantCallback? _speaking;

    public CanvasGroup? RootGroup { get; set; }
    public RectTransform? RankListRoot { get; set; }

    /// <summary>Builds one row under a slot (the board's row template).</summary>
    public Func<Transform, HUDRaceRankItem>? TagTemplate { get; set; }

    /// <summary>The slots, one per place (index = 0-based place).</summary>
    public List<RectTransform> NameTagPosition { get; } = [];

    public VerticalLayoutGroup? RankLayout { get; set; }

    public IReadOnlyList<HUDRaceRankItem> Rows => _userRankSlotList;

    public SceneObject Root => RootGroup?.SceneObject ?? SceneObject;

    public ActorUser? FocusUser => _focusUser;

    public void SetFocusUser(ActorUser? user) => _focusUser = user;

    /// <summary>The cached text of a place number (no allocation for 0..99).</summary>
    public static string PlaceText(int place) => (uint)place < (uint)Places.Length ? Places[place] : place.ToString(CultureInfo.InvariantCulture);

    /// <summary>The index of a user in the rank list by user index; -1 when absent.</summary>
    public static int RankIndexOf(byte userIndex)
    {
        var ranks = RaceStorage.UserRankList;
        for (int i = 0; i < ranks.Count; i++)
            if (ranks[i].UserIndex == userIndex) return i;
        return -1;
    }

    /// <summary>The slot of a place, or none when the board has no such slot (more racers than slots).</summary>
    public RectTransform? Slot(int place) => (uint)place < (uint)NameTagPosition.Count ? NameTagPosition[place] : null;

    public bool TryGetRow(byte userIndex, out HUDRaceRankItem? row) => _userRankSlots.TryGetValue(userIndex, out row);

    public byte SpeechBits(byte userIndex) => _userSpeech.GetValueOrDefault(userIndex);

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        _userRankSlotList.Clear();
        _userRankSlots.Clear();
        _userSpeech.Clear();
        foreach (var slot in NameTagPosition)
        {
            // A row stays in the slot of its last place until its next glide ends, so in a big field's shuffles (and
            // when more racers than rows pass a row's racer) several rows share a slot: each has room for every row.
            slot.Transform.ReserveChildren(slot.Transform.ChildCount + NameTagPosition.Count);
            if (TagTemplate?.Invoke(slot.Transform) is not { } row) continue;
            row.SceneObject.SetActive(true);
            row.Transform.SetParent(slot.Transform, keepWorld: false);
            row.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
            row.BindButton();
            _userRankSlotList.Add(row);
            row.SceneObject.SetActive(false);
        }
        OnRefreshLayout();
        foreach (var user in RaceStorage.UserRankList) SetRankSlot(user);
        ShowHud(HUDShowType.Race, false);
        _speaking ??= UpdateVoiceChatState;
        VivoxManager.SetSpeakingCallback(_speaking);
        return true;
    }

    public override void Close()
    {
        base.Close();
        if (!VivoxManager.IsNull) VivoxManager.SetSpeakingCallback(null);
    }

    /// <summary>Binds a free row to a racer; nothing when every row is taken or the racer already has one.</summary>
    public void SetRankSlot(ActorVehicle? vehicle)
    {
        if (vehicle is not ActorUser user || _userRankSlots.ContainsKey(user.UserIndex)) return;
        HUDRaceRankItem? free = null;
        foreach (var row in _userRankSlotList)
        {
            if (row.IsInitialized) continue;
            free = row;
            break;
        }
        if (free is null) return;
        free.SceneObject.SetActive(true);
        free.Initialize(this, user);
        _userRankSlots[user.UserIndex] = free;
        _userSpeech[user.UserIndex] = 0;
        foreach (var row in _userRankSlotList) row.InitializedPosition();
    }

    public void OnLeaveUser(byte userIndex)
    {
        if (!_userRankSlots.Remove(userIndex, out var row))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "OnLeaveUser() Can not Find userIndex(:{0}) in RankSlot", userIndex));
            return;
        }
        row.OnLeaveUser();
        row.SceneObject.SetActive(false);
        _userSpeech.Remove(userIndex);
        UpdateUI();
        foreach (var r in _userRankSlotList) r.InitializedPosition();
    }

    public void UpdateUI()
    {
        foreach (var row in _userRankSlots.Values)
        {
            row.SetupBaseUI();
            row.SetupNameTagSize();
        }
    }

    /// <summary>A tap on the row of the racer at that place.</summary>
    public void OnClickUser(int rank)
    {
        if ((uint)rank >= (uint)RaceStorage.UserRankList.Count) return;
        if (_userRankSlots.TryGetValue(RaceStorage.UserRankList[rank].UserIndex, out var row)) row.OnClickChangeFocusUserEvent();
    }

    public void SetActiveRoot(HudRootType type, bool active)
    {
        if (type == HudRootType.RankList) RankListRoot?.SceneObject.SetActive(active);
    }

    /// <summary>Lays the slots out again (after a slot changed size).</summary>
    public void OnRefreshLayout()
    {
        if (RankLayout is null) return;
        RankLayout.Enabled = false;
        RankLayout.Enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(RankLayout.RectTransform);
    }

    /// <summary>Shows the warning mark with the warned item's icon on the row of each of the focused user's targeted team mates.</summary>
    public void ShowTeamWarning(VehicleEvent vehicleEvent)
    {
        var pack = vehicleEvent.GetTrackItemWarningValue(0);
        foreach (var user in pack.OtherTargets)
            if (_userRankSlots.TryGetValue(user.UserIndex, out var row)) row.ShowTeamWarning(pack.TrackItem);
    }

    /// <summary>
    /// The voice service's report: the speaker is matched by nickname (the service gives no account), its channel bit
    /// set or cleared, and the row shows muted, speaking or nothing.
    /// </summary>
    public void UpdateVoiceChatState(ChatChannelType channelType, string username, bool isSpeaking, bool isMute)
    {
        ActorUser? found = null;
        foreach (var user in RaceStorage.UserRankList)
        {
            if (!string.Equals(user.UserInfo.NickName, username, StringComparison.Ordinal)) continue;
            found = user;
            break;
        }
        if (found is null) return;
        byte bits = _userSpeech.GetValueOrDefault(found.UserIndex);
        byte bit = (byte)(1 << (int)channelType);
        bits = isSpeaking ? (byte)(bits | bit) : (byte)(bits & ~bit);
        _userSpeech[found.UserIndex] = bits;
        OnSpeaking(found.UserIndex, isMute);
    }

    public void OnSpeaking(byte index, bool isMute)
    {
        if (!_userRankSlots.TryGetValue(index, out var row)) return;
        if (isMute) row.SetMute(true);
        else row.SetSpeaking(_userSpeech.GetValueOrDefault(index) != 0);
    }

    public void ClearVoiceChatState()
    {
        foreach (var user in RaceStorage.UserRankList)
        {
            _userSpeech[user.UserIndex] = 0;
            if (_userRankSlots.TryGetValue(user.UserIndex, out var row)) row.SetSpeaking(false);
        }
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.PREVIEW or RaceEvent.EventType.START_COUNT:
                ShowHud(HUDShowType.Race, false);
                break;
            case RaceEvent.EventType.START:
                _focusUser = RaceStorage.FocusedUser;
                SetActiveRoot(HudRootType.RankList, true);
                UpdateUI();
                // A race left within the delay has destroyed the board by the timer's end.
                TimeWatchManager.Instance?.AddWatchTimer(SHOW_HUD_DELAY_TIME, false, true, () =>
                {
                    if (Exists(this)) ShowHud();
                });
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                HideHud();
                break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        switch (vehicleNotify.Event.Type)
        {
            case VehicleEvent.eType.TRACK_ITEM_WARNING:
                ShowTeamWarning(vehicleNotify.Event);
                break;
            case VehicleEvent.eType.JOIN_USER:
                SetRankSlot(vehicleNotify.Vehicle);
                break;
            case VehicleEvent.eType.LEAVE_USER when vehicleNotify.Vehicle is { } v:
                OnLeaveUser(v.UserIndex);
                break;
        }
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type != SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER) return;
        _focusUser = spectatorNotify.Vehicle;
        UpdateUI();
    }
}
