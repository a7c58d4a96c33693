/*
 * Shows the room's mode and observer seat and passes the master's changes on to the page.
 * Initialize builds the fixed mode list and the dropdown captions in the same order. UpdateView
 * matches the room state to a list entry and redraws the icon, the observer button and the
 * observer slot from it. Clicks only send requests, so what is shown changes when the room state
 * does.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>The room's mode (item solo or item team, chosen by the master) and the master's observer switch and seat.</summary>
    public sealed class ModeView : BaseView
    {
        public const string ITEM_TITLE_NAME_FORMAT = "Mode_{0}_{1}";
        public const string PROFILE_ICON_EMPTY = "P_D_Driver_Empty";

        public enum CachedObjectGroupKey { None = 0, Text = 1, ObserverName = 2, ObserverProfile = 3, ObserverOn = 4, ObserverOff = 5 }

        public sealed class ModeData
        {
            /// <summary>
            /// Has to equal the entry's position in ModeDataList: UpdateView selects the dropdown
            /// item by this value, while OnChangedModeDatas reads the list by position.
            /// </summary>
            public int Index { get; init; }
            public RaceType RaceType { get; init; }
            public RaceMatchType RaceMatchType { get; init; }
        }

        internal Image? _modeIcon;
        internal Label? _modeText;
        internal CustomDropdown? _modeDropdown;
        internal Button? _observerBtn;
        internal UIObjectActivation? _observerBtnActivation;
        internal UICachedObject? _observerSlot;
        /// <summary>
        /// The last mode that matched the room, null until one has. The chat view reads it to
        /// decide on team messages, so it sees a new mode only after this view has updated.
        /// </summary>
        private ModeData? _selectedMode;
        private readonly List<string> _modeTitleList = [];

        public List<ModeData> ModeDataList { get; } = [];

        public ModeData? SelectedMode => _selectedMode;

        public override ViewType Type => ViewType.Mode;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            // Both lists are emptied first, so initializing again does not double the entries.
            ModeDataList.Clear();
            ModeDataList.Add(new ModeData { Index = 0, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Solo });
            ModeDataList.Add(new ModeData { Index = 1, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Team });
            _modeTitleList.Clear();
            // The text key is built from the enum names, so the first entry looks up
            // "Mode_Item_Solo"; renaming an enum member changes the key.
            foreach (var mode in ModeDataList)
                _modeTitleList.Add(Localization.Text(string.Format(CultureInfo.InvariantCulture, ITEM_TITLE_NAME_FORMAT, mode.RaceType, mode.RaceMatchType)));
            _modeDropdown?.Initialize(new CustomDropdown.CustomDropDownParam { ItemCaptionList = [.. _modeTitleList], OnClickAction = OnChangedModeDatas, InitialIndex = 0 });
            _observerBtn?.OnClick.AddListener(OnClickObserverMode);
        }

        public override void Enter()
        {
            base.Enter();
            UpdateView();
        }

        public override void UpdateView()
        {
            var room = CustomRaceRoomData;
            var master = room.AmIMaster;
            Show(_modeDropdown, master && !IsLock);
            // A room mode outside the list ends the update here, leaving the previous mode, icon
            // and observer display in place.
            var mode = ModeDataList.Find(m => m.RaceType == room.RaceType && m.RaceMatchType == room.RaceMatchType);
            if (mode is null) return;
            _selectedMode = mode;
            _modeDropdown?.SetSelectedItem(mode.Index, false);
            var icon = ExtensionFunctions.GetModeIconName(mode.RaceType, mode.RaceMatchType);
            // The sprite arrives through a callback, by which time the image may have been
            // destroyed, hence the check inside.
            var image = _modeIcon;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, icon, sprite =>
            {
                if (sprite is not null && EngineObject.Exists(image)) image!.Sprite = sprite;
            });
            Show(_observerBtn, master);
            if (_observerBtn is { } button && EngineObject.Exists(button)) button.Interactable = master && !IsLock;
            _observerBtnActivation?.OnSelectedObject(room.EnableObserver);
            UpdateObserverSlot(room);
        }

        /// <summary>
        /// With the seat off, the name is blanked and the empty picture set. With it on, both come
        /// from the observer's data; if that is missing, the error is logged and the old name and
        /// picture stay.
        /// </summary>
        private void UpdateObserverSlot(CustomRaceRoomData room)
        {
            if (_observerSlot is not { } slot) return;
            slot.SetActive(CachedObjectGroupKey.ObserverOn, room.EnableObserver);
            slot.SetActive(CachedObjectGroupKey.ObserverOff, !room.EnableObserver);
            if (!room.EnableObserver)
            {
                SetProfile(slot, PROFILE_ICON_EMPTY, null);
                if (slot.TryGetObject(CachedObjectGroupKey.ObserverName, 0, out var label) && label is Label name) name.Text = string.Empty;
                return;
            }
            if (room.ObserverMemberData is not { } observer)
            {
                // The room state holds no password, so it may be written out whole.
                Log.Error("ObserverMember is Null... \nCustomReceRoom Data\n" + Describe(room));
                return;
            }
            if (slot.TryGetObject(CachedObjectGroupKey.ObserverName, 0, out var nameLabel) && nameLabel is Label observerName) observerName.Text = observer.Nickname;
            SetProfile(slot, null, observer.PfpCode);
        }

        /// <summary>
        /// A profile code takes precedence; spriteName is used only when the code is null and must
        /// be given then. A sprite that fails to load leaves the current picture.
        /// </summary>
        private static void SetProfile(UICachedObject slot, string? spriteName, int? pfpCode)
        {
            if (!slot.TryGetObject(CachedObjectGroupKey.ObserverProfile, 0, out var component) || component is not Image image) return;
            Action<Sprite?> put = sprite =>
            {
                if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
            };
            if (pfpCode is { } code) UIUtility.LoadProfileIcon(code, put);
            else ResourceManager.LoadSprite(ResourceManager.AtlasType.IconPFP, spriteName!, put);
        }

        /// <summary>
        /// Writes the enums by name so that the log reads without looking up their numbers.
        /// </summary>
        internal static string Describe(CustomRaceRoomData room) => JsonSerializer.Serialize(new
        {
            room.RoomID, room.RoomName, room.MasterAccountSN, room.EnableObserver, RaceType = room.RaceType.ToString(),
            RaceMatchType = room.RaceMatchType.ToString(), room.TrackSN, room.LapCount, room.ReadyFlag, room.SlotLockFlag,
            Members = room.Members.Select(m => new { m.UserIndex, m.AccountSN, m.Nickname, m.VehicleItemSN, m.DriverSN }),
        });

        /// <summary>
        /// Asks the page for the mode at this dropdown position and ignores positions outside the
        /// list. The selected mode is not touched here; UpdateView sets it from the room state.
        /// </summary>
        public void OnChangedModeDatas(int index)
        {
            if (index < 0 || index >= ModeDataList.Count) return;
            _parent?.Page?.OnChangeMode(ModeDataList[index].RaceType, ModeDataList[index].RaceMatchType);
        }

        public void OnClickObserverMode() => _parent?.Page?.OnClickObserverMode();
    }
}
