/*
 * Fills the track stage of the race preview popup and keeps a loading bar for the racers in the
 * race storage. Initialize builds the bars and subscribes the networked ones to their racer's
 * progress event. Enter, run when the popup makes this its current state, writes the texts and the
 * weather icon from the room info and the track row. Exit finds the bars again by user index in
 * the shared dictionary and takes their handlers off the events.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIPopupTrackPreview
{
    /// <summary>The track state: mode, match type, track name and weather, and the racers' loading bars.</summary>
    public sealed class TrackPreview : BaseState
    {
        public const string RACE_MODE_FORMAT = "RaceMode_{0}";
        public const string RACE_MATCH_FORMAT = "RaceMatch_{0}";
        public const string ANIM_PREVIEW_START = "Track_Preview_Appear";
        public const string ANIM_PREVIEW_END = "Track_Preview_DisAppear";

        internal ClipAnimation? _trackRootAnim;
        internal Label? _stageModeText;
        internal Label? _matchText;
        internal Label? _stageNameText;
        internal Image? _stageWeatherIcon;
        internal Transform? _userLoadingRoot;
        internal LoadingUserInfoItem _playerLoadingItem = new();
        internal LoadingUserInfoItem _otherUserLoadingItemTemplate = new();
        internal float _otherUserLoadingItemScale = 0.8f;
        /// <summary>
        /// Optional bar factory, called with the template's parent. GetCopyObject clones the
        /// template instead when this is null or returns null.
        /// </summary>
        internal Func<Transform?, SceneObject>? _makeBar;
        /// <summary>
        /// Keyed by user index, the same key RaceStorage.UserLoadingDic uses, so Exit can pair each
        /// bar with its event. The template is not stored here.
        /// </summary>
        private readonly Dictionary<byte, LoadingUserInfoItem> _userLoadingItems = [];

        public IReadOnlyDictionary<byte, LoadingUserInfoItem> UserLoadingItems => _userLoadingItems;

        public LoadingUserInfoItem PlayerLoadingItem => _playerLoadingItem;

        public string ModeText => _stageModeText?.Text ?? string.Empty;

        public string MatchText => _matchText?.Text ?? string.Empty;

        public string StageNameText => _stageNameText?.Text ?? string.Empty;

        public override State GetState() => State.Track;

        public override void Initialize(UIPopupTrackPreview parent, Action? callback)
        {
            base.Initialize(parent, callback);
            // Must be found before Enter, because the base Enter sets this group's alpha to 0.
            _baseCanvasGroup = _trackRootAnim?.SceneObject.GetComponent<CanvasGroup>();
            _playerLoadingItem._parent = this;
            // GetCopyObject reaches _makeBar through this parent, so it is set before the loop
            // below makes copies.
            _otherUserLoadingItemTemplate._parent = this;
            // Stays null when there is no own racer. A null never equals an index, so the loop
            // then gives a copied bar to each racer.
            byte? mine = null;
            if (RaceStorage.Me is { } me)
            {
                mine = me.UserInfo.UserIndex;
                _userLoadingItems[me.UserInfo.UserIndex] = _playerLoadingItem;
            }
            _playerLoadingItem.LinkObject();
            _playerLoadingItem.SetSliderValue(1f);
            _playerLoadingItem.SetNickName(RaceStorage.Me?.UserInfo.NickName ?? UserData.Instance.NickName);
            _otherUserLoadingItemTemplate.LinkObject();
            foreach (var (index, loading) in RaceStorage.UserLoadingDic)
            {
                if (index == mine) continue;
                var item = _otherUserLoadingItemTemplate.GetCopyObject();
                if (item.Root is { } root)
                {
                    // The copy is created beside the template, so it has to be moved under the
                    // loading root.
                    root.Transform.SetParent(_userLoadingRoot, keepWorld: false);
                    root.Transform.LocalScale = new Vector3(_otherUserLoadingItemScale);
                    root.SetActive(true);
                }
                _userLoadingItems[index] = item;
                var ai = loading.UserInfo.PlayerType == PlayerType.AI;
                // Progress is a percentage and the slider takes a fraction: 45 becomes 0.45.
                // Computer racers get no progress handler below, so their bar starts full.
                item.SetSliderValue(ai ? 1f : loading.Progress * 0.01f);
                item.SetNickName(loading.UserInfo.NickName ?? string.Empty);
                if (!ai)
                {
                    // Removing an absent handler does nothing, so this pair leaves exactly one
                    // subscription for the bar.
                    loading.UpdateNetworkLoadingProgress -= item.UpdateNetworkLoadingProgress;
                    loading.UpdateNetworkLoadingProgress += item.UpdateNetworkLoadingProgress;
                }
            }
            // Hidden only after the copies are made; left on, it would show as an extra bar
            // without a racer.
            _otherUserLoadingItemTemplate.SetActive(false);
            _trackRootAnim?.SceneObject.SetActive(false);
        }

        public override void Enter()
        {
            base.Enter();
            if (_trackRootAnim is { } anim)
            {
                anim.SceneObject.SetActive(true);
                anim.Play(ANIM_PREVIEW_START);
            }
            var room = RaceStorage.RoomInfo;
            SetText(_stageModeText, Localization.Text(string.Format(CultureInfo.InvariantCulture, RACE_MODE_FORMAT, room.RoomRaceType)));
            SetText(_stageNameText, RaceStorage.TrackTableData is { } track ? Localization.Text(track.Name) : string.Empty);
            SetText(_matchText, Localization.Text(string.Format(CultureInfo.InvariantCulture, RACE_MATCH_FORMAT, room.RoomMatchType)));
            var icon = _stageWeatherIcon;
            // The sprite may arrive after the popup is gone, so the callback checks that the image
            // still exists before writing to it.
            if (RaceStorage.TrackTableData is { } row && icon is not null)
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconWeather, ExtensionFunctions.GetWeatherIconName(row), sprite =>
                {
                    if (sprite is not null && EngineObject.Exists(icon)) icon.Sprite = sprite;
                });
        }

        public override void Exit()
        {
            _inState = false;
            if (_trackRootAnim is { } anim)
            {
                anim.SceneObject.SetActive(false);
                anim.Play(ANIM_PREVIEW_END);
            }
            // The loading entries belong to RaceStorage, and their events would go on holding and
            // calling these bars. For racers that were never subscribed the removal does nothing.
            foreach (var (index, loading) in RaceStorage.UserLoadingDic)
                if (_userLoadingItems.TryGetValue(index, out var item)) loading.UpdateNetworkLoadingProgress -= item.UpdateNetworkLoadingProgress;
        }

        private static void SetText(Label? label, string text)
        {
            if (label is not null && EngineObject.Exists(label)) label.Text = text;
        }
    }
}
