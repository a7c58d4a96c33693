using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIWaitingRoomPageView
{
    /// <summary>
    /// One cell per racer, in the layout of the room (solo or team, 8 or 6 places): solo cells alternate left (even
    /// user indexes) and right (odd), team cells stand on their team's side (blue left, red right, with the car
    /// mirrored). A cell shows the own-player mark, the team background, the name, the profile picture, the vehicle's
    /// icon, name and grade, the ready mark and the speaking mark (kept while the racer speaks on any race channel).
    /// </summary>
    public sealed class PlayerView : BaseView
    {
        public const string LEFT = "Left", RIGHT = "Right";

        public enum CachedGroupKey { ActiveMe = 0, CellBG = 1, EnableReady = 2, ActiveOneMIC = 3, UserName = 4, UserPFP = 5, VehicleIcon = 6, VehicleName = 7, VehicleGradeBG = 8 }

        internal RectTransform? _solo6Root;
        internal RectTransform? _solo8Root;
        internal RectTransform? _team6Root;
        internal RectTransform? _team8Root;
        internal UICachedObject? _itemTemplate;

        /// <summary>Makes one cell like the template under the given parent (the template's own build).</summary>
        internal Func<Transform, UICachedObject>? _makeCell;
        private readonly Dictionary<byte, UICachedObject> _userItems = [];
        private readonly Dictionary<byte, byte> _userSpeech = [];
        private readonly Dictionary<byte, (int VehicleSN, bool IsReady)> _seats = [];

        public IReadOnlyDictionary<byte, UICachedObject> UserItems => _userItems;

        /// <summary>The vehicle and ready state the room last gave each user index (cells or not).</summary>
        public IReadOnlyDictionary<byte, (int VehicleSN, bool IsReady)> Seats => _seats;

        /// <summary>The layout shown: "Solo8", "Solo6", "Team8" or "Team6".</summary>
        public RectTransform? CurrentLayout { get; private set; }

        public byte SpeechOf(byte userIndex) => _userSpeech.GetValueOrDefault(userIndex);

        public override void Enter()
        {
            base.Enter();
            // A second entry of the same view object builds its cells again.
            foreach (var cell in _userItems.Values)
                if (EngineObject.Exists(cell)) Component.Destroy(cell.SceneObject);
            _userItems.Clear();
            _userSpeech.Clear();
            _seats.Clear();
            if (_itemTemplate is { } template && _makeCell is { } make && _parent is not null)
            {
                for (int i = 0; i < Math.Min(_parent.PlayerCount, 255); i++)
                {
                    var cell = make(template.Transform.Parent ?? _parent.Transform);
                    cell.SceneObject.SetActive(true);
                    _userItems[(byte)i] = cell;
                    _userSpeech[(byte)i] = 0;
                }
                template.SceneObject.SetActive(false);
            }
            VivoxManager.SetSpeakingCallback(UpdateVoiceChatState);
            UpdateView();
        }

        public override void Exit()
        {
            if (!VivoxManager.IsNull) VivoxManager.SetSpeakingCallback(null);
        }

        public override void UpdateView()
        {
            if (_parent is null) return;
            var team = _parent.RaceMatchType == RaceMatchType.Team;
            var eight = _parent.PlayerCount == 8;
            CurrentLayout = team ? (eight ? _team8Root : _team6Root) : (eight ? _solo8Root : _solo6Root);
            foreach (var layout in new[] { _solo6Root, _solo8Root, _team6Root, _team8Root })
                if (layout is not null && EngineObject.Exists(layout)) layout.SceneObject.SetActive(ReferenceEquals(layout, CurrentLayout));
            // A place without a racer shows no cell.
            foreach (var each in _userItems.Values)
                if (EngineObject.Exists(each)) each.SceneObject.SetActive(false);
            foreach (var user in _parent._userList.Values)
            {
                if (!_userItems.TryGetValue(user.UserIndex, out var cell)) continue;
                cell.SceneObject.SetActive(true);
                var side = team ? (user.TeamType == TeamType.Blue ? LEFT : RIGHT) : (user.UserIndex % 2 == 1 ? RIGHT : LEFT);
                if (CurrentLayout?.Transform.Find(side) is { } anchor)
                {
                    cell.Transform.SetParent(anchor, false);
                    cell.Transform.LocalPosition = Vector3.Zero;
                    cell.Transform.LocalScale = Vector3.One;
                }
                cell.SetActive(CachedGroupKey.ActiveMe, user.No == UserData.Instance.AccountSN);
                cell.ActivateOnlyOne(CachedGroupKey.CellBG, (int)user.TeamType);
                var mirrored = team && user.TeamType != TeamType.Blue;
                if (cell.TryGetObject(CachedGroupKey.VehicleIcon, 0, out var icon) && icon is not null)
                    icon.Transform.LocalRotation = mirrored ? Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f) : Quaternion.Identity;
                // Names are shown as sent: labels draw no markup.
                for (int i = 0; i < 2; i++)
                    if (cell.TryGetObject(CachedGroupKey.UserName, i, out var name) && name is Label label) label.Text = user.NickName ?? string.Empty;
                cell.ActivateOnlyOne(CachedGroupKey.UserName, team ? 1 : 0);
                if (cell.TryGetObject(CachedGroupKey.UserPFP, 0, out var pfp) && pfp is Image picture)
                    UIUtility.LoadProfileIcon(user.ProfileImgSN, sprite =>
                    {
                        if (sprite is not null && EngineObject.Exists(picture)) picture.Sprite = sprite;
                    });
                SetUserReady(user.UserIndex, false);
                SetUserMic(user.UserIndex, false);
                UpdateUserVehicle(user.UserIndex, user.VehicleInfo.SerialNo, user);
            }
        }

        /// <summary>The vehicle's icon, name and grade in the racer's cell; a serial without an item row leaves the area empty.</summary>
        public void UpdateUserVehicle(byte userIndex, int vehicleSN, Protocol.Data.BattleUserInfo? userInfo)
        {
            // The seats keep what the room said of each index; a cell shows it when the index has one.
            _seats[userIndex] = (vehicleSN, _seats.TryGetValue(userIndex, out var seat) && seat.IsReady);
            if (!_userItems.TryGetValue(userIndex, out var cell)) return;
            var row = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(vehicleSN);
            cell.SetActive(CachedGroupKey.VehicleIcon, row is not null);
            cell.SetActive(CachedGroupKey.VehicleName, row is not null);
            cell.ActivateOnlyOne(CachedGroupKey.VehicleGradeBG, row is null ? 0 : (int)row.ItemGrade);
            if (row is null) return;
            if (cell.TryGetObject(CachedGroupKey.VehicleName, 0, out var name) && name is Label label) label.Text = Localization.Text(row.Name);
            if (cell.TryGetObject(CachedGroupKey.VehicleIcon, 0, out var icon) && icon is Image image)
                UIUtility.LoadIcon(row, sprite =>
                {
                    if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
                });
        }

        public void SetUserReady(byte userIndex, bool isReady)
        {
            _seats[userIndex] = (_seats.TryGetValue(userIndex, out var seat) ? seat.VehicleSN : 0, isReady);
            if (_userItems.TryGetValue(userIndex, out var cell)) cell.SetActive(CachedGroupKey.EnableReady, isReady);
        }

        public void SetUserMic(byte userIndex, bool micOn)
        {
            if (_userItems.TryGetValue(userIndex, out var cell)) cell.SetActive(CachedGroupKey.ActiveOneMIC, micOn);
        }

        /// <summary>The first racer of that name speaks (or stops) on the channel; its mark shows while it speaks on any channel.</summary>
        public void UpdateVoiceChatState(ChatChannelType channelType, string username, bool isSpeaking, bool isMute)
        {
            if (_parent is null) return;
            var user = _parent._userList.Values.FirstOrDefault(u => string.Equals(u.NickName, username, StringComparison.Ordinal));
            if (user is null || !_userSpeech.TryGetValue(user.UserIndex, out var bits)) return;
            var bit = (byte)(1 << (int)channelType);
            bits = isSpeaking ? (byte)(bits | bit) : (byte)(bits & ~bit);
            _userSpeech[user.UserIndex] = bits;
            SetUserMic(user.UserIndex, bits != 0);
        }

        public void ClearSpeechState()
        {
            foreach (var index in _userSpeech.Keys.ToList())
            {
                _userSpeech[index] = 0;
                SetUserMic(index, false);
            }
        }
    }
}
