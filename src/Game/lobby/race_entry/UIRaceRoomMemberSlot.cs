/*
 * Draws one room slot by running Enter on one of five state objects, each of which sets the tile's
 * widgets. Initialize has to come first because it fills the state table; before that SetState
 * finds nothing and returns false. SetUser stores the member and picks a state from the account
 * number and team, and UserState.Enter reads that member back through Root. SetLockUserSlot moves
 * between the locked look and the one for the stored member. The ready, master, selection and
 * speech setters change single widgets on top of what the last state drew.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// One of the room's eight slot tiles: empty, locked, or a member with the vehicle (icon, grade colour), the side
/// (solo, blue, red; the red side's vehicle icon drawn mirrored), the profile picture, the nickname, the master mark,
/// the "me" border, the ready mark, the selection border and the speaking indicator. A small state machine with one
/// state per <see cref="CellStateType"/> sets the look; the member list picks the state. Main thread.
/// </summary>
public sealed class UIRaceRoomMemberSlot : Component
{
    public const string EMPTY_USERNAME = "Empty";
    public const string PROFILE_ICON_EMPTY = "P_D_Driver_Empty";

    /// <summary>
    /// The values double as indices into _teamTypeBgList, so their order must match that list.
    /// Offset and Single share 2, and a value above Locked means the tile shows a member.
    /// </summary>
    public enum CellStateType { Empty = 0, Locked = 1, Offset = 2, Single = 2, BlueTeam = 3, RedTeam = 4 }

    /// <summary>
    /// Indices into _gradeBgList: the first two backdrops are for empty and locked tiles, and
    /// vehicle grades start from Offset.
    /// </summary>
    public enum GradeValue { Empty = 0, Locked = 1, Offset = 2 }

    /// <summary>
    /// Keys of the groups in _cachedObject. UserName holds the two name labels at 0 and 1;
    /// ActiveOneMIC holds the speaking indicator at 0 and a second indicator at 1 that takes
    /// precedence over it.
    /// </summary>
    public enum CachedGroupKey { UserName = 0, ActiveOneMIC = 1 }

    public List<Image> _gradeBgList = [];
    public SceneObject? _vehicleArea;
    public Image? _vehicleIcon;
    public List<Image> _teamTypeBgList = [];
    public SceneObject? _profileArea;
    public Image? _profileIcon;
    public Image? _activeMasterMask;
    public Image? _activeMeBorder;
    public Image? _selectedBorder;
    public Image? _readyObject;
    public SceneObject? _lockedObject;
    public UICachedObject? _cachedObject;

    /// <summary>
    /// Kept while the slot is locked, so that unlocking can draw the same member again.
    /// </summary>
    private CustomRaceMemberData? _userData;
    private readonly Dictionary<CellStateType, BaseState> _state = [];
    private CellStateType _cellStateType;

    public CellStateType CurrentState => _cellStateType;

    public CustomRaceMemberData? UserData => _userData;

    public abstract class BaseState(UIRaceRoomMemberSlot root)
    {
        public UIRaceRoomMemberSlot Root { get; } = root;

        public abstract CellStateType GetCellState();

        /// <summary>
        /// Sets the look from scratch, whatever state came before, so a widget one state turns on
        /// has to be turned off by the others. The selection border is left alone by the states, so
        /// a selection survives a state change.
        /// </summary>
        public abstract void Enter();
    }

    /// <summary>
    /// Reads no member data. The profile area stays visible with a placeholder picture, and the
    /// localized empty text goes where a solo name would.
    /// </summary>
    public sealed class EmptyState(UIRaceRoomMemberSlot root) : BaseState(root)
    {
        public override CellStateType GetCellState() => CellStateType.Empty;

        public override void Enter()
        {
            var r = Root;
            OnlyOne(r._gradeBgList, (int)GradeValue.Empty);
            Show(r._vehicleArea, false);
            OnlyOne(r._teamTypeBgList, (int)CellStateType.Empty);
            Show(r._profileArea, true);
            r.SetProfileSprite(PROFILE_ICON_EMPTY);
            Show(r._activeMasterMask, false);
            Show(r._activeMeBorder, false);
            Show(r._readyObject, false);
            Show(r._lockedObject, false);
            r.SetName(Localization.Text(EMPTY_USERNAME), 0);
            r._cachedObject?.SetActive(CachedGroupKey.ActiveOneMIC, false);
        }
    }

    /// <summary>
    /// Hides the profile area altogether, unlike the empty look, and is the one state that turns
    /// the lock object on.
    /// </summary>
    public sealed class LockedState(UIRaceRoomMemberSlot root) : BaseState(root)
    {
        public override CellStateType GetCellState() => CellStateType.Locked;

        public override void Enter()
        {
            var r = Root;
            OnlyOne(r._gradeBgList, (int)GradeValue.Locked);
            Show(r._vehicleArea, false);
            OnlyOne(r._teamTypeBgList, (int)CellStateType.Locked);
            Show(r._profileArea, false);
            Show(r._activeMasterMask, false);
            Show(r._activeMeBorder, false);
            Show(r._readyObject, false);
            Show(r._lockedObject, true);
            r._cachedObject?.SetActive(CachedGroupKey.ActiveOneMIC, false);
        }
    }

    /// <summary>
    /// Shared look of the three member states. They differ only in GetCellState, which selects the
    /// side backdrop, the icon's rotation and the name label. The ready mark is not set here;
    /// SetUserReady drives it.
    /// </summary>
    public abstract class UserState(UIRaceRoomMemberSlot root) : BaseState(root)
    {
        public override void Enter()
        {
            var r = Root;
            var data = r._userData;
            if (data is null) return;
            var cell = GetCellState();
            // Both table rows are looked up before any widget is touched, so a missing item or
            // vehicle is logged without leaving the tile half drawn.
            if (DataTableManager.Instance.GetDataTable("ItemDataTable", data.VehicleItemSN) is not ItemDataTable item)
            {
                Log.Error($"Can not Fiind ItemDataTable ... [userIndex:{data.UserIndex} / ItemSN:{data.VehicleItemSN}]");
                return;
            }
            if (ExtensionFunctions.GetItemTypeDataTable<VehicleDataTable>(item) is null)
            {
                Log.Error($"Can not Fiind VehicleDataTable ... [userIndex:{data.UserIndex} / VehicleSN:{item.ItemTypeId}]");
                return;
            }
            OnlyOne(r._gradeBgList, r.GetVehicleGradeIndex((int)item.ItemGrade));
            Show(r._vehicleArea, true);
            // Held in a local for the callback, which may run after the tile is destroyed and
            // therefore checks that the image still exists.
            var icon = r._vehicleIcon;
            UIUtility.LoadIcon(item, sprite =>
            {
                if (sprite is not null && EngineObject.Exists(icon)) icon!.Sprite = sprite;
            });
            // Half a turn about the vertical axis mirrors the icon for red. The other sides reset
            // the rotation, since the same tile may have been red before.
            if (icon is not null) icon.Transform.LocalRotation = cell == CellStateType.RedTeam ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            OnlyOne(r._teamTypeBgList, (int)cell);
            Show(r._profileArea, true);
            var profile = r._profileIcon;
            UIUtility.LoadProfileIcon(data.PfpCode, sprite =>
            {
                if (sprite is not null && EngineObject.Exists(profile)) profile!.Sprite = sprite;
            });
            Show(r._activeMasterMask, data.AccountSN == ContentsInstanceDataManager.CustomRaceRoom.MasterAccountSN);
            Show(r._activeMeBorder, data.IsMe);
            Show(r._lockedObject, false);
            // Label 0 is the solo name and label 1 serves both teams.
            r.SetName(data.Nickname, cell == CellStateType.Single ? 0 : 1);
        }
    }

    public sealed class SingleState(UIRaceRoomMemberSlot root) : UserState(root)
    {
        public override CellStateType GetCellState() => CellStateType.Single;
    }

    public sealed class BlueTeamState(UIRaceRoomMemberSlot root) : UserState(root)
    {
        public override CellStateType GetCellState() => CellStateType.BlueTeam;
    }

    public sealed class RedTeamState(UIRaceRoomMemberSlot root) : UserState(root)
    {
        public override CellStateType GetCellState() => CellStateType.RedTeam;
    }

    /// <summary>
    /// Builds the state table anew, so a repeated call is harmless to it. No look is drawn yet:
    /// CurrentState reads Empty by default until the first SetState.
    /// </summary>
    public void Initialize()
    {
        _state.Clear();
        _state[CellStateType.Empty] = new EmptyState(this);
        _state[CellStateType.Locked] = new LockedState(this);
        _state[CellStateType.Single] = new SingleState(this);
        _state[CellStateType.BlueTeam] = new BlueTeamState(this);
        _state[CellStateType.RedTeam] = new RedTeamState(this);
        _cachedObject?.SetActive(CachedGroupKey.ActiveOneMIC, false);
    }

    /// <summary>
    /// The member is stored before the state changes because Enter reads it. Null and an account
    /// number of 0 both give the empty look.
    /// </summary>
    public void SetUser(CustomRaceMemberData? userData)
    {
        _userData = userData;
        if (userData is null || userData.AccountSN == 0) SetState(CellStateType.Empty);
        else SetState(GetCellState(GetSlotTeamType()));
    }

    /// <summary>
    /// Returns false and changes nothing for a state missing from the table. Setting the current
    /// state again still runs Enter, which is how new data for the same side gets drawn.
    /// </summary>
    public bool SetState(CellStateType stateType)
    {
        if (!_state.TryGetValue(stateType, out var state)) return false;
        _cellStateType = stateType;
        state.Enter();
        return true;
    }

    /// <summary>
    /// Outside team matches there is no side. In a team match the user index decides by parity: 3
    /// is odd and gives Red, 4 is even and gives Blue.
    /// </summary>
    public TeamType GetSlotTeamType()
    {
        if (_userData is null || ContentsInstanceDataManager.CustomRaceRoom.RaceMatchType != RaceMatchType.Team) return TeamType.None;
        return _userData.UserIndex % 2 == 1 ? TeamType.Red : TeamType.Blue;
    }

    /// <summary>
    /// Shifts by CellStateType.Offset: team value 0 gives Single, 1 gives BlueTeam and 2 gives
    /// RedTeam.
    /// </summary>
    public CellStateType GetCellState(TeamType teamType) => (CellStateType)((int)teamType + 2);

    /// <summary>
    /// Skips the empty and locked backdrops, so grade value 1 picks index 3. A result past the end
    /// of the list matches no image and leaves the backdrops off.
    /// </summary>
    public int GetVehicleGradeIndex(int value) => value + 2;

    /// <summary>
    /// An empty or locked tile never gets the mark from here: asking to show it there hides it
    /// instead.
    /// </summary>
    public void SetUserReady(bool isReady) => Show(_readyObject, isReady && _cellStateType > CellStateType.Locked);

    public void ActiveMaster(bool isActive) => Show(_activeMasterMask, isActive && _cellStateType > CellStateType.Locked);

    public void SelectedUserSlot(bool isSelected) => Show(_selectedBorder, isSelected);

    public bool IsSelectedShown => _selectedBorder is { } border && EngineObject.Exists(border) && border.SceneObject.ActiveSelf;

    public bool IsReadyShown => _readyObject is { } ready && EngineObject.Exists(ready) && ready.SceneObject.ActiveSelf;

    public void SetLockUserSlot(bool isLock)
    {
        if (isLock) SetState(CellStateType.Locked);
        else if (_userData is null) SetState(CellStateType.Empty);
        else SetState(GetCellState(GetSlotTeamType()));
    }

    /// <summary>Hides the whole indicator group, whatever the state.</summary>
    public void SetUserMic(bool isOn) => _cachedObject?.SetActive(CachedGroupKey.ActiveOneMIC, false);

    /// <summary>
    /// Shows the speaking indicator alone or hides the whole group. Without a cached group it does
    /// nothing.
    /// </summary>
    public void SetUserSpeech(bool isSpeech)
    {
        if (_cachedObject is not { } cached || !cached.TryGetCachedObjectGroup(CachedGroupKey.ActiveOneMIC, out var group)) return;
        // While object 1 of the group is on, speech changes are ignored so that they do not
        // replace it.
        if (cached.TryGetObject(CachedGroupKey.ActiveOneMIC, 1, out var mic) && mic is { } m && m.SceneObject.ActiveSelf) return;
        if (isSpeech) group.ActivateOnlyOne(0);
        else group.SetActive(false);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so an indicator under a hidden parent counts as not shown; the
    /// selected and ready checks look only at the object's own flag.
    /// </summary>
    public bool IsSpeechShown => _cachedObject is { } cached && cached.TryGetObject(CachedGroupKey.ActiveOneMIC, 0, out var speech) && speech is { } s && s.SceneObject.ActiveInHierarchy;

    public string NameText(int index) => _cachedObject is { } cached && cached.TryGetObject(CachedGroupKey.UserName, index, out var c) && c is Label l ? l.Text : string.Empty;

    /// <summary>
    /// Writes the text to both labels, so the hidden one holds no older name, then shows only the
    /// chosen one.
    /// </summary>
    private void SetName(string text, int shownIndex)
    {
        if (_cachedObject is not { } cached || !cached.TryGetCachedObjectGroup(CachedGroupKey.UserName, out var group)) return;
        for (int i = 0; i < 2; i++)
            if (cached.TryGetObject(CachedGroupKey.UserName, i, out var c) && c is Label label) label.Text = text;
        group.ActivateOnlyOne(shownIndex);
    }

    private void SetProfileSprite(string name)
    {
        var image = _profileIcon;
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconPFP, name, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(image)) image!.Sprite = sprite;
        });
    }

    /// <summary>
    /// Turns on the image at the index and turns the rest off. An index outside the list turns them
    /// all off, and missing images are skipped.
    /// </summary>
    private static void OnlyOne(List<Image> images, int index)
    {
        for (int i = 0; i < images.Count; i++)
            if (EngineObject.Exists(images[i])) images[i].SceneObject.SetActive(i == index);
    }

    /// <summary>
    /// Accepts a component, switched through its scene object, or a scene object itself. A null or
    /// destroyed target is ignored, so optional widgets need no check by the caller.
    /// </summary>
    private static void Show(EngineObject? target, bool isActive)
    {
        if (target is Component c && EngineObject.Exists(c)) c.SceneObject.SetActive(isActive);
        else if (target is SceneObject o && EngineObject.Exists(o)) o.SetActive(isActive);
    }
}
