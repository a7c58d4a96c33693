using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>
    /// Today's daily missions with their progress: the panel slides in by itself when the world is entered from
    /// anywhere but a race result, stays a few seconds and slides out; its tab opens it again, and tapping the shown
    /// panel opens the mission page.
    /// </summary>
    public sealed class DailyMissionPanel
    {
        public const string TitleKey = "Title";
        public const string CountKey = "Count";
        public const string CheckKey = "Check";

        /// <summary>Characters the tab's caption has room for (its text is written when the tab first shows).</summary>
        public const int TabTextRoom = 24;

        public Button? _openBtn;
        public Button? _closeBtn;
        public ClipAnimation? _anim;
        public UICachedObject? _templateCell;
        /// <summary>Seconds the panel stays shown.</summary>
        public float _showTimer = 5f;
        public AnimationState? _appear;
        public AnimationState? _disappear;
        public readonly List<UICachedObject> _cells = [];
        public UILobbyWorldPageView? _parent;

        /// <summary>Makes a mission row under a parent (the code-built template's copy); none copies the template object.</summary>
        public Func<Transform, UICachedObject>? MakeCell { get; set; }

        /// <summary>One daily mission as the list shows it.</summary>
        public readonly record struct MissionInfo(string title, int count, int total, Mission mission)
        {
            public bool canReceive => !mission.RewardTaken && count >= total;
        }

        /// <summary>Where a show or hide stands; stepped once a frame by the view.</summary>
        public enum Phase
        {
            Collapsed = 0,
            WaitOpening = 1,
            Appearing = 2,
            Shown = 3,
            Disappearing = 4,
            Hiding = 5,
        }

        private Phase _phase;
        private float _shownFor;

        public Phase State => _phase;

        /// <summary>A show runs (from the wait for the page's opening to the end of its slide-out).</summary>
        public bool IsShowing => _phase is Phase.WaitOpening or Phase.Appearing or Phase.Shown or Phase.Disappearing;

        /// <summary>A hide (a tap into the world) runs.</summary>
        public bool IsHiding => _phase == Phase.Hiding;

        public void Initialize(UILobbyWorldPageView parent)
        {
            _parent = parent;
            if (EngineObject.Exists(_anim))
            {
                foreach (var state in _anim!.States)
                {
                    if (state.Name.Contains("_Appear", StringComparison.Ordinal)) _appear = state;
                    else if (state.Name.Contains("_DisAppear", StringComparison.Ordinal)) _disappear = state;
                }
            }
            _openBtn?.OnClick.AddListener(OnClickShow);
            _closeBtn?.OnClick.AddListener(OnClickGoToMission);
        }

        /// <summary>Builds the list; from a race result the panel stays collapsed, else it slides in.</summary>
        public void Enter()
        {
            CreateDailyMissionList();
            PrepareTab();
            if (UserData.Instance.LastBattleResult != BattleResultType.None)
            {
                SetCollapsed(true);
                return;
            }
            OrvanUtility.SetActive(false, _openBtn);
            OrvanUtility.SetActive(false, _closeBtn);
            ShowDailyMission();
        }

        /// <summary>
        /// The tab shows only when the panel folds away, seconds into the world: its caption's room and its drawing
        /// are made at the entry, so that its first show allocates nothing.
        /// </summary>
        private void PrepareTab()
        {
            if (!EngineObject.Exists(_openBtn)) return;
            foreach (var label in _openBtn!.SceneObject.GetComponentsInChildren<Label>(includeInactive: true)) label.ReserveText(TabTextRoom);
            Canvas.PreparePart(_openBtn.Transform);
        }

        public void Exit()
        {
            foreach (var cell in _cells)
                if (EngineObject.Exists(cell)) EngineObject.Destroy(cell.SceneObject);
            _cells.Clear();
            _phase = Phase.Collapsed;
        }

        /// <summary>The daily missions in serial order (a mission without its pool row is left out).</summary>
        public static List<MissionInfo> GetMissionInfos()
        {
            var list = new List<MissionInfo>();
            if (UserData.Instance.Mission.GetMissionList(MissionGroupType.Daily) is not { } missions) return list;
            foreach (var mission in missions)
            {
                if (mission is null) continue;
                if (ClientTables.Row<MissionPoolDataTable>(mission.MissionSN) is not { } row) continue;
                list.Add(new MissionInfo(row.MissionText, mission.Count, row.MissionCount, mission));
            }
            list.Sort(static (a, b) => a.mission.MissionSN.CompareTo(b.mission.MissionSN));
            return list;
        }

        public void CreateDailyMissionList()
        {
            foreach (var cell in _cells)
                if (EngineObject.Exists(cell)) EngineObject.Destroy(cell.SceneObject);
            _cells.Clear();
            if (!EngineObject.Exists(_templateCell)) return;
            var parent = EngineObject.Exists(_anim) ? _anim!.Transform : _templateCell!.Transform.Parent;
            foreach (var info in GetMissionInfos())
            {
                var cell = MakeCell is { } make ? make(parent!) : Copy(_templateCell!, parent);
                cell.SetText(TitleKey, UIUtility.MissionText(info.title, info.total));
                cell.SetText(CountKey, string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0} / {1})", info.count, info.total));
                cell.SetActive(CheckKey, info.mission.RewardTaken || info.count >= info.total);
                cell.SceneObject.SetActive(true);
                _cells.Add(cell);
            }
            _templateCell!.SceneObject.SetActive(false);
        }

        private static UICachedObject Copy(UICachedObject template, Transform? parent) =>
            ObjectCopy.Instantiate(template.SceneObject, parent, keepWorld: false).GetComponent<UICachedObject>()!;

        public void OnClickShow() => ShowDailyMission();

        /// <summary>Starts a show (nothing while one runs; a running hide gives way).</summary>
        public void ShowDailyMission()
        {
            if (IsShowing) return;
            _phase = Phase.WaitOpening;
            Step(0f);
        }

        public void OnClickHide() => HideDailyMission();

        /// <summary>Slides a showing panel out at once; nothing while none shows.</summary>
        public void HideDailyMission()
        {
            if (!IsShowing) return;
            _phase = Phase.Hiding;
            Play(_disappear);
        }

        public void OnClickGoToMission() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.MissionAchievement);

        /// <summary>
        /// Once a frame: a show waits for the page's opening animation, slides in, stays <see cref="_showTimer"/>
        /// seconds of game time and slides out; a hide ends when its slide-out has played.
        /// </summary>
        public void Step(float deltaTime)
        {
            switch (_phase)
            {
                case Phase.WaitOpening:
                    if (_parent is not null && _parent.IsAniPlaying(0)) return;
                    OrvanUtility.SetActive(false, _openBtn);
                    OrvanUtility.SetActive(true, _closeBtn);
                    Play(_appear);
                    _phase = Phase.Appearing;
                    return;
                case Phase.Appearing:
                    if (IsPlaying) return;
                    _shownFor = 0f;
                    _phase = Phase.Shown;
                    return;
                case Phase.Shown:
                    _shownFor += deltaTime;
                    if (_shownFor < _showTimer) return;
                    Play(_disappear);
                    _phase = Phase.Disappearing;
                    return;
                case Phase.Disappearing:
                case Phase.Hiding:
                    if (IsPlaying) return;
                    SetCollapsed(true);
                    _phase = Phase.Collapsed;
                    return;
            }
        }

        private bool IsPlaying => EngineObject.Exists(_anim) && _anim!.IsPlaying;

        private void Play(AnimationState? state)
        {
            if (state is not null && EngineObject.Exists(_anim)) _anim!.Play(state.Name);
        }

        private void SetCollapsed(bool collapsed)
        {
            OrvanUtility.SetActive(collapsed, _openBtn);
            OrvanUtility.SetActive(!collapsed, _closeBtn);
        }
    }
}
