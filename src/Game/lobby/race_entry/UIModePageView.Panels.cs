using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIModePageView
{
    /// <summary>A match type toggle of a race panel: the toggle, its look and the match type it stands for.</summary>
    public sealed class ContentsToggle
    {
        public Toggle? Toggle;
        public UIObjectActivation? Activation;
        public RaceMatchType RaceMatchType;

        public bool IsEnabled => Activation is not { } a || a.IsEnabled;
    }

    /// <summary>
    /// A panel of the page: its root, the clip player of its slides ("LtoC", "RtoC", "CtoL", "CtoR", found by name
    /// ending) and the help button. A panel without a slide clip changes at once.
    /// </summary>
    public abstract class BaseContentsPanel
    {
        public const string LTOC = "LtoC";
        public const string RTOC = "RtoC";
        public const string CTOL = "CtoL";
        public const string CTOR = "CtoR";

        public RectTransform? ContentRoot;
        public ClipAnimation? RootAnim;
        public Button? _itemModeHelpButton;
        protected UIModePageView? _pageView;
        private bool _isActive;
        protected Dictionary<string, AnimationClip>? _anim;
        private int _slideSerial;

        public abstract BattleContentsType ContentsType { get; }

        public bool IsActive => _isActive;

        /// <summary>The last slide clip played (tests read it).</summary>
        public string LastSlide { get; private set; } = string.Empty;

        public bool IsRootShown => ContentRoot is { } root && EngineObject.Exists(root) && root.SceneObject.ActiveSelf;

        public virtual void Initialize(UIModePageView pageView)
        {
            _pageView = pageView;
            if (EngineObject.Exists(RootAnim))
            {
                _anim = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
                foreach (var state in RootAnim!.States)
                {
                    foreach (var name in new[] { LTOC, RTOC, CTOL, CTOR })
                        if (state.Clip.Name.EndsWith(name, StringComparison.OrdinalIgnoreCase)) _anim[name] = state.Clip;
                }
                RootAnim.Enabled = false;
            }
            _itemModeHelpButton?.OnClick.AddListener(OnClickItemModeHelp);
        }

        public virtual void Enter() { }

        public virtual void Update() { }

        public virtual void SetActive(bool isActive)
        {
            _isActive = isActive;
            if (ContentRoot is { } root && EngineObject.Exists(root)) root.SceneObject.SetActive(isActive);
        }

        /// <summary>Slides the panel in (<paramref name="thisCurrent"/>) or out; the direction follows the tab order.</summary>
        public void MoveRootPanel(bool thisCurrent, bool toLeft)
        {
            var name = thisCurrent ? (toLeft ? RTOC : LTOC) : (toLeft ? CTOL : CTOR);
            LastSlide = name;
            if (_anim is null || !_anim.TryGetValue(name, out var clip) || !EngineObject.Exists(RootAnim)) return;
            var serial = ++_slideSerial;
            RootAnim!.Enabled = true;
            RootAnim.Clip = clip;
            RootAnim.Play(clip.Name);
            WaitSlide(serial, thisCurrent).Forget();
        }

        /// <summary>Ends a running slide where it stands (the panel is hidden by its caller).</summary>
        public void StopSlide()
        {
            _slideSerial++;
            if (EngineObject.Exists(RootAnim)) RootAnim!.Enabled = false;
        }

        private async Task WaitSlide(int serial, bool current)
        {
            var anim = RootAnim!;
            await Tasks.WaitUntil(() => !EngineObject.Exists(anim) || !anim.IsPlaying || serial != _slideSerial);
            if (serial != _slideSerial || !EngineObject.Exists(anim)) return;
            anim.Enabled = false;
            if (!current) SetActive(false);
        }

        public void OnClickItemModeHelp()
        {
            UIPopupHowToPlay.Param.Clear();
            UIPopupManager.Show<UIPopupHowToPlay>(UIPopupHowToPlay.Param);
        }
    }

    /// <summary>An item or speed race panel: solo and team toggles (each enabled only while its match type is open) and the track choice.</summary>
    public abstract class RaceContentsPanel : BaseContentsPanel
    {
        public Button? _trackInfoButton;
        public List<ContentsToggle> MatchTypeToggles = [];

        public ContentsToggle? Chosen { get; private set; }

        public override void Initialize(UIModePageView pageView)
        {
            base.Initialize(pageView);
            _trackInfoButton?.OnClick.AddListener(OnClickTrackInfo);
            foreach (var toggle in MatchTypeToggles)
            {
                var t = toggle;
                t.Toggle?.OnValueChanged.AddListener(_ => _pageView?.OnValueChangeMatchSelectCallback(t));
            }
        }

        public override void Enter()
        {
            if (MatchTypeToggles.Count == 0) return;
            var chosen = MatchTypeToggles[Math.Min(1, MatchTypeToggles.Count - 1)];
            var last = UIPopupMatchRequest.RaceMatchType;
            foreach (var toggle in MatchTypeToggles)
                if (toggle.RaceMatchType == last) chosen = toggle;
            foreach (var toggle in MatchTypeToggles)
            {
                var open = IsMatchTypeOpen(toggle.RaceMatchType);
                toggle.Activation?.OnEnabledObject(open);
                if (toggle.Toggle is { } t) t.Interactable = open;
            }
            Chosen = chosen;
            if (chosen.Toggle is not { } control) return;
            if (control.IsOn) _pageView?.OnValueChangeMatchSelectCallback(chosen);
            else control.IsOn = true;
        }

        /// <summary>Team: team races open and the party is the player's own; solo: solo races open and no party; any other always.</summary>
        public static bool IsMatchTypeOpen(RaceMatchType type)
        {
            var party = ContentsInstanceDataManager.Party;
            var contents = SceneManagerContents();
            return type switch
            {
                RaceMatchType.Team => (contents?.IsOpened(Protocol.Enums.ContentsType.TeamRace) ?? true) && party.IsMyParty,
                RaceMatchType.Solo => (contents?.IsOpened(Protocol.Enums.ContentsType.SoloRace) ?? true) && !party.IsJoinedParty,
                _ => true,
            };
        }

        private static OpenContentsController? SceneManagerContents() => Contents;

        /// <summary>
        /// The track information: the track popup of the player's league's pool for the kind, opened without buttons
        /// (its cleared parameter names no page that offers one).
        /// </summary>
        public void OnClickTrackInfo()
        {
            var param = UIPopupChangeTrack.Param;
            param.Clear();
            var league = DataTableManager.Instance.GetDataTableOrNull<LeagueDataTable>((int)UserData.Instance.League.CurrentLeague + 1);
            var selected = _pageView?.SelectedContentsType ?? BattleContentsType.Max;
            param.TrackGroupID = league is null ? 0 : selected switch
            {
                BattleContentsType.Item => league.ItemTrackPoolGroupID,
                BattleContentsType.Speed => league.SpeedTrackPoolGroupID,
                _ => 0,
            };
            var view = _pageView;
            param.ConfirmedCallback = track => view?.OnClickStart(track);
            UIPopupChangeTrack.Open();
        }
    }

    public sealed class ItemRaceContentsPanel : RaceContentsPanel
    {
        public override BattleContentsType ContentsType => BattleContentsType.Item;
    }

    public sealed class SpeedRaceContentsPanel : RaceContentsPanel
    {
        public override BattleContentsType ContentsType => BattleContentsType.Speed;
    }

    /// <summary>The custom room panel: create and join, each only outside a party.</summary>
    public sealed class CustomRaceContentsPanel : BaseContentsPanel
    {
        public Button? _createRoomBtn;
        public Button? _joinRoomBtn;
        public UIObjectActivation? _createActivation;
        public UIObjectActivation? _joinActivation;

        public override BattleContentsType ContentsType => BattleContentsType.Custom;

        public bool IsCreateEnabled => _createActivation is not { } a || a.IsEnabled;

        public bool IsJoinEnabled => _joinActivation is not { } a || a.IsEnabled;

        public override void Initialize(UIModePageView pageView)
        {
            base.Initialize(pageView);
            _createRoomBtn?.OnClick.AddListener(OnClickCreate);
            _joinRoomBtn?.OnClick.AddListener(OnClickJoin);
            if (_createRoomBtn is not null) _createActivation ??= _createRoomBtn.SceneObject.GetComponent<UIObjectActivation>();
            if (_joinRoomBtn is not null) _joinActivation ??= _joinRoomBtn.SceneObject.GetComponent<UIObjectActivation>();
        }

        public override void Enter()
        {
            var free = !ContentsInstanceDataManager.Party.IsJoinedParty;
            _createActivation?.OnEnabledObject(free);
            _joinActivation?.OnEnabledObject(free);
        }

        /// <summary>Opens the room creation; a greyed (in a party) create does nothing.</summary>
        public void OnClickCreate()
        {
            if (IsCreateEnabled) UIPopupCustomRaceCreateRoom.Open();
        }

        /// <summary>Opens the room join; a greyed (in a party) join does nothing.</summary>
        public void OnClickJoin()
        {
            if (IsJoinEnabled) UIPopupCustomRaceJoinRoom.Open();
        }
    }
}
