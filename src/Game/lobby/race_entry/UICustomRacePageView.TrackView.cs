/*
 * Shows the custom race room's track and lap count and passes the master's edits to the page.
 * UpdateView redraws from the room data: it takes the track row or the random fallback, swaps the
 * editing widgets for plain text when the player may not edit, then selects the room's lap count.
 * Edits run the other way: a dropdown pick or a confirmed track goes to the page first, and the
 * widgets follow. Both paths share the lap list and its selected index, so Initialize has to fill
 * the list before either runs.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>The room's track (picture and name, changed by the master in the track choice) and its lap count, 2 to 9.</summary>
    public sealed class TrackView : BaseView
    {
        public const string THUMBNAIL_TRACK_NAME_FORMAT = "ThumbNail_{0}";
        public const string THUMBNAIL_TRACK_RANDOM = "Track_Random";
        public const string LAP_FORMAT_KEY = "TrackPreview_Lap_1";

        internal string _lapFormat = "{0} LAP";
        internal Image? _trackImg;
        internal Label? _trackNameText;
        internal Button? _trackChangeBtn;
        internal CustomDropdown? _lapCountDropdown;

        /// <summary>The lap count as text, for the members (the master reads it on the dropdown).</summary>
        internal Label? _lapCountText;
        /// <summary>
        /// An index into _lapCountList, not a lap count: 0 stands for 2 laps and 7 for 9 laps.
        /// </summary>
        private int _selectedLapCountIndex;
        private RaceTrackDataTable? _currentTableData;
        private readonly List<byte> _lapCountList = [];

        public override ViewType Type => ViewType.Track;

        public IReadOnlyList<byte> LapCountList => _lapCountList;

        public int SelectedLapCountIndex => _selectedLapCountIndex;

        /// <summary>
        /// Needs the list that Initialize fills; on an empty list the indexer throws.
        /// </summary>
        public byte CurrentLapCount => _lapCountList[_selectedLapCountIndex];

        public string TrackNameText => _trackNameText?.Text ?? string.Empty;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            _trackChangeBtn?.OnClick.AddListener(OnClickChangeTrack);
            _lapFormat = Localization.Text(LAP_FORMAT_KEY);
            _lapCountList.Clear();
            var captions = new List<string>();
            for (byte lap = 2; lap < 10; lap++)
            {
                // The list and the captions grow in step, so one dropdown index reads the same lap
                // count in both.
                _lapCountList.Add(lap);
                captions.Add(string.Format(CultureInfo.InvariantCulture, _lapFormat, lap.ToString(CultureInfo.InvariantCulture)));
            }
            _lapCountDropdown?.Initialize(new CustomDropdown.CustomDropDownParam { ItemCaptionList = captions, OnClickAction = OnChangedLapCountIndex, InitialIndex = 0 });
        }

        public override void Enter()
        {
            base.Enter();
            UpdateView();
        }

        public override void UpdateView()
        {
            if (_parent is null) return;
            _currentTableData = _parent.RaceTrackDataTable;
            SetTrackPicture(_currentTableData);
            if (_trackNameText is { } name) name.Text = Localization.Text(_currentTableData?.Name ?? THUMBNAIL_TRACK_RANDOM);
            var editable = CustomRaceRoomData.AmIMaster && !IsLock;
            Show(_trackChangeBtn, editable);
            Show(_lapCountDropdown, editable);
            if (_lapCountText is { } laps && EngineObject.Exists(laps)) laps.SceneObject.SetActive(!editable);
            // Runs for members as well as the master, because it also writes the members' label.
            OnChangedLapCount(CustomRaceRoomData.LapCount);
            // If the room's count is not in the list, the call above keeps the old index, and this
            // puts the dropdown on that entry.
            UdateLapCount();
        }

        private void SetTrackPicture(RaceTrackDataTable? row)
        {
            var image = _trackImg;
            // Without a row the name becomes "ThumbNail_Track_Random", the picture of a random
            // track.
            var name = string.Format(CultureInfo.InvariantCulture, THUMBNAIL_TRACK_NAME_FORMAT, row?.PrefabName ?? THUMBNAIL_TRACK_RANDOM);
            ResourceManager.LoadTexture(Var.UI_THUMBNAIL_TRACK, name, texture =>
            {
                // The callback may come after the image is destroyed, so both are checked; a
                // failed load leaves the present picture.
                if (texture is not null && EngineObject.Exists(image)) image!.Sprite = Sprite.FromTexture(texture, texture.Name);
            });
        }

        /// <summary>Opens the track choice on the room's track group with the room's track marked.</summary>
        public void OnClickChangeTrack()
        {
            // The popup's Open takes no arguments: it is set up through this static param, so the
            // param is cleared and filled before the call.
            var param = UIPopupChangeTrack.Param;
            param.Clear();
            param.FromPageType = LobbyPageType.CustomRace;
            param.TrackGroupID = (int)ConstantManager.Instance.GetConstant(ConstantType.CustomRaceTrackGroupID);
            param.SelectedTrackSN = CustomRaceRoomData.TrackSN;
            param.ConfirmedCallback = OnChangeTrackSN;
            UIPopupChangeTrack.Open();
        }

        public void OnChangeTrackSN(int trackSN)
        {
            _parent?.Page?.OnChangeTrackSN(trackSN);
            // Redraws after the page call, from the room data as it stands then.
            UpdateView();
        }

        public void OnChangedLapCountIndex(int index)
        {
            if (index < 0 || index >= _lapCountList.Count) return;
            _selectedLapCountIndex = index;
            // CurrentLapCount reads the index set just above, so the order matters: index 3 sends
            // 5 laps.
            _parent?.Page?.OnChangeLapCount(CurrentLapCount);
            _lapCountDropdown?.SetSelectedItem(index, false);
        }

        /// <summary>
        /// Selects the entry of the lap count (a count outside the list selects nothing) and writes the count on the
        /// members' label, so a member sees the master's change when its push comes.
        /// </summary>
        public void OnChangedLapCount(byte lapCount)
        {
            if (_lapCountText is { } laps && EngineObject.Exists(laps))
                laps.Text = string.Format(CultureInfo.InvariantCulture, _lapFormat, lapCount.ToString(CultureInfo.InvariantCulture));
            var index = _lapCountList.IndexOf(lapCount);
            if (index < 0) return;
            _selectedLapCountIndex = index;
            _lapCountDropdown?.SetSelectedItem(index, false);
        }

        public void UdateLapCount() => _lapCountDropdown?.SetSelectedItem(_selectedLapCountIndex, false);
    }
}
