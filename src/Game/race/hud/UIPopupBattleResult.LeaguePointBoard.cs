/*
 * Runs the result popup's league point screen as a chain of steps driven by Update and by
 * callbacks. InitializeView must come before Enter, which uses the parent popup; Enter fills the
 * league and reward queues, and the end of the appear clip starts the count. Update then moves the
 * gauge until the time runs out, a skip comes or no reward row is left, and FinishCount leads
 * through the promotion popup, the progress notices and the blueprint popup to the final buttons.
 * Callbacks that carry the board on compare a showing number and the entered flag, so one arriving
 * after the board was left does nothing.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;

namespace Game.Race.Hud;

public sealed partial class UIPopupBattleResult
{
    /// <summary>
    /// The league point board: the points this race gained count up along a gauge split into reward blocks (the
    /// league icon switching when a block reaches a league's end), then the promotion popup, the progress notices
    /// and the blueprint reward popup, and finally the lobby and next-race buttons.
    /// </summary>
    public sealed class LeaguePointBoard : BaseState
    {
        /// <summary>
        /// The phase decides what skip and the back key do. Skipping the count sets PointDone,
        /// which makes Update finish it; ProgressNoticeDone is set by a skip alone, and Done comes
        /// with the final buttons.
        /// </summary>
        public enum DirectionType { None = 0, PointCounting = 1, PointDone = 2, ProgressNoticeShowing = 3, ProgressNoticeDone = 4, Done = 5 }

        public const float PromotionShowTime = 5f;
        public const float BluePrintCloseTime = 5f;
        public const int SceneTypeGame = 2;

        /// <summary>
        /// True from the end of the appear clip until FinishCount; Update leaves the gauge alone
        /// while it is false.
        /// </summary>
        private bool _isPlayLeaguePoint;
        /// <summary>
        /// Score at which the current reward block starts: the last reward row below the score, or
        /// the league's lowest point when no such row was found.
        /// </summary>
        private int _currentBlockBeginPoint;
        private int _currentPoint;
        /// <summary>
        /// Points from the block's start to the reward at the queue's head. It divides the gauge
        /// value, so it must be renewed whenever the head changes.
        /// </summary>
        private int _currentBlockPointLength;
        private DirectionType _currentDirectionType;
        /// <summary>
        /// Score when the board was entered; _toScore is this plus the race's gain, which may be
        /// negative.
        /// </summary>
        private int _fromScore;
        private int _toScore;
        /// <summary>
        /// Leagues the count can touch, lowest first; the head is the league whose icon is shown.
        /// </summary>
        private readonly Queue<LeagueDataTable> _leagueTableQueue = new();
        /// <summary>
        /// Reward rows still ahead, lowest first; the head's points are the end of the current
        /// block.
        /// </summary>
        private readonly Queue<LeaguePointRewardDataTable> _leaguePointRewardTableQueue = new();
        /// <summary>
        /// Clock of the count alone. It is separate from the base class's _elapsedTime, which runs
        /// towards the board's time limit.
        /// </summary>
        private float _elapasedTime;
        /// <summary>
        /// Length of the count in seconds; with zero or less, the first counting Update goes
        /// straight to the final score.
        /// </summary>
        private float _leaguePointPointAnimTotalTime = 1f;
        /// <summary>
        /// Number of the current showing, raised by both Enter and Exit. Delayed callbacks keep the
        /// value they started with and give up when it has moved on.
        /// </summary>
        private int _showSerial;

        public Button? BtnGoLobby { get; set; }
        public Button? BtnGoCustomLobby { get; set; }
        public Button? BtnNextRace { get; set; }
        public Button? BtnSkip { get; set; }

        /// <summary>The tutorial button of the layout: shown at the end while a tutorial runs that has a next one.</summary>
        public Button? BtnNextTutorial { get; set; }
        public RawImage? PodiumView { get; set; }
        public SceneObject? PointsRoot { get; set; }
        public Image? LeagueIcon { get; set; }
        public ClipAnimation? RewardIconAnim { get; set; }
        public SceneObject? RewardIconFx { get; set; }
        public RewardItemIconBasic? RewardIcon { get; set; }
        public Label? GetLeaguePointText { get; set; }

        /// <summary>The colour of the points text for a gain (and none), and for a loss; the text keeps its own when unset.</summary>
        public Color? GainColor { get; set; }
        public Color? LossColor { get; set; }
        public Slider? LeaguePointSlider { get; set; }
        public Label? LeaguePointSliderText { get; set; }
        public float LeaguePointPointAnimTotalTime { get => _leaguePointPointAnimTotalTime; set => _leaguePointPointAnimTotalTime = value; }
        public SceneObject? HotTimeIcon { get; set; }
        public UIProgressNoticeView? ProgressNoticeView { get; set; }

        public DirectionType Direction => _currentDirectionType;
        public bool IsPlayLeaguePoint => _isPlayLeaguePoint;
        public int CurrentPoint => _currentPoint;
        public int BlockBeginPoint => _currentBlockBeginPoint;
        public int LeagueQueueCount => _leagueTableQueue.Count;
        public LeagueType? HeadLeague => _leagueTableQueue.TryPeek(out var l) ? l.LeagueType : null;
        public int RewardQueueCount => _leaguePointRewardTableQueue.Count;

        /// <summary>Reward blocks passed during this showing (each played the reward effect and sound).</summary>
        public int RewardBlocksPassed { get; private set; }

        public override State State => State.LeaguePointBoard;

        /// <summary>
        /// 30 s, in a tutorial that withholds the lobby buttons too: the board's end is the way back to the lobby
        /// there, beside the back key at the end of the count.
        /// </summary>
        public override float GetTimeLimitToStay() => 30f;

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            BtnGoLobby?.OnClick.AddListener(OnClickGoLobby);
            BtnGoCustomLobby?.OnClick.AddListener(OnClickGoLobby);
            BtnNextRace?.OnClick.AddListener(OnClickNextRace);
            BtnSkip?.OnClick.AddListener(OnClickSkipButton);
            BtnNextTutorial?.OnClick.AddListener(OnClickNextTutorialButton);
            // Leaving through a notice calls OnLeave directly rather than LeaveBy, so the board
            // plays no disappear clip and requests no funnel step for it.
            ProgressNoticeView?.InitializeUI(notice =>
            {
                if (notice is not null) Lobby.Progression.UProgressNoticeCell.QuickMove(notice);
                _parent?.OnLeave();
            });
            _isPlayLeaguePoint = false;
            PodiumView?.SceneObject.SetActive(false);
        }

        /// <summary>At the popup's making: room for the counting texts, and the icon and notice services the board calls first made.</summary>
        public void PrepareTexts()
        {
            // The 16 characters here and the 48 below match the buffers the gain and gauge texts
            // are formatted in.
            GetLeaguePointText?.ReserveText(16);
            _leagueTableQueue.EnsureCapacity(16);
            _leaguePointRewardTableQueue.EnsureCapacity(32);
            LeaguePointSliderText?.ReserveText(48);
            // Forces the static initialisers to run now; a type's initialiser runs once, so the
            // first use during the board no longer pays for it.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(UIUtility).TypeHandle);
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ContentsInstanceDataManager).TypeHandle);
            // The funnel's race steps are looked up once per process (the board asks for the first races' funnel step).
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AnalyticeExtention).TypeHandle);
        }

        public override void Enter()
        {
            _isEnter = true;
            _root?.SetActive(true);
            RewardBlocksPassed = 0;
            // Taken before the clip starts, so that Appeared finds both numbers equal unless Exit
            // has raised _showSerial since.
            _appearSerial = ++_showSerial;
            // The delegate is kept so that later showings allocate none. The clip has to end on a
            // later frame: an end reported inside this call would have its start of the count
            // undone by the reset below.
            if (HasAppear) Play(_rootAnim, _appear, _appeared ??= Appeared);
            _isPlayLeaguePoint = false;
            _elapasedTime = 0f;
            _currentDirectionType = DirectionType.PointCounting;
            InitializeLeaguePoints();
            if (PodiumView is not null)
            {
                PodiumView.Texture = _parent!.RenderTexture;
                PodiumView.SceneObject.SetActive(true);
            }
            DirectingTimeLineManager.GetInstance?.NextStep(DirectingTimeLineType.Podium, 2);
            // The ways out stay hidden until EndCallbackLeaguePointView picks the ones that fit
            // the race; until then only skipping is offered.
            BtnNextRace?.SceneObject.SetActive(false);
            BtnGoLobby?.SceneObject.SetActive(false);
            BtnGoCustomLobby?.SceneObject.SetActive(false);
            BtnSkip?.SceneObject.SetActive(true);
            BtnNextTutorial?.SceneObject.SetActive(false);
            HotTimeIcon?.SetActive(RaceStorage.ResultInfo.IsHotTime);
            _parent!.RequestEventFunnel(RaceEventFunnelSubStateType.ShowMoveButton);
        }

        private Action? _appeared, _rewardIconShown;
        private int _appearSerial;
        /// <summary>
        /// Showing whose progress notices are being waited for, or -1 for none. Real showing
        /// numbers start at 1, so Update can test for zero or more.
        /// </summary>
        private int _noticeSerial = -1;

        /// <summary>The board's appear clip ended: the count starts (unless the board was left or shown again meanwhile).</summary>
        private void Appeared()
        {
            // Exit raises _showSerial and so fails the first test; LeaveBy only clears _isEnter,
            // which the second test catches.
            if (_appearSerial != _showSerial || !_isEnter) return;
            _isPlayLeaguePoint = true;
            UISound.Play(UIType.ResultLeagueGauge);
        }

        private void HideRewardFx() => RewardIconFx?.SetActive(false);

        private void InitializeLeaguePoints()
        {
            // A custom race has no league points to show; this returns before the scores and
            // queues are touched.
            if (RaceStorage.RoomInfo.IsCustomRace)
            {
                PointsRoot?.SetActive(false);
                return;
            }
            _isPlayLeaguePoint = false;
            PointsRoot?.SetActive(true);
            // The stored league score is taken as the score before this race, since the gain is
            // added on top of it.
            _currentPoint = _fromScore = UserData.Instance.League.Score;
            _toScore = _fromScore + RaceStorage.ResultInfo.LeagueScore;
            var tables = DataTableManager.Instance;
            var leagues = tables.GetDataTableList<LeagueDataTable_List>(LeagueDataTable_List.NAME);
            var rewards = tables.GetDataTableList<LeaguePointRewardDataTable_List>(LeaguePointRewardDataTable_List.NAME);
            _leagueTableQueue.Clear();
            _leaguePointRewardTableQueue.Clear();
            // Without the tables both queues stay empty, and the first counting Update ends the
            // count.
            if (leagues is null || rewards is null) return;
            foreach (var row in leagues.Rows)
            {
                // Keeps the leagues that overlap the way from the old to the new score. With 980
                // to 1020 and leagues 0-999, 1000-1999 and 2000-2999, the first two are queued and
                // the third stops the loop. The early break needs the rows in ascending order.
                if (row.MaxPoint < _fromScore) continue;
                if (row.MinPoint > _toScore) break;
                _leagueTableQueue.Enqueue(row);
            }
            SetNumber(GetLeaguePointText, 0);
            TintGain(0);
            if (_leagueTableQueue.TryPeek(out var head)) SetLeagueIcon(head.LeagueType);
            _currentBlockBeginPoint = 0;
            foreach (var row in rewards.Rows)
            {
                // Rows below the score only move the block's start. With rewards at 900, 1000,
                // 1100 and 1200 and a score going from 950 to 1020, the block starts at 900 and
                // 1000 and 1100 are queued. The first row above the target is queued before the
                // break, so the last stretch has an end to be drawn against.
                if (row.LeaguePopint < _fromScore)
                {
                    _currentBlockBeginPoint = row.LeaguePopint;
                    continue;
                }
                _leaguePointRewardTableQueue.Enqueue(row);
                if (row.LeaguePopint > _toScore) break;
            }
            // No reward row lies below the score, so the block is measured from the bottom of the
            // current league instead of from zero.
            if (_currentBlockBeginPoint == 0 && head is not null) _currentBlockBeginPoint = head.MinPoint;
            SetLeaguePoints();
        }

        private void SetLeagueIcon(LeagueType type)
        {
            var icon = LeagueIcon;
            if (icon is null) return;
            LeagueIconType = type;
            // The sprite arrives through a callback, by which time the image may be destroyed,
            // hence the check; a missing sprite keeps the old picture.
            UIUtility.LoadLeagueIcon(type, sprite => { if (EngineObject.Exists(icon) && sprite is not null) icon.Sprite = sprite; });
        }

        /// <summary>The league whose icon the board shows.</summary>
        public LeagueType? LeagueIconType { get; private set; }

        private void SetLeaguePoints()
        {
            // With no reward left, the gauge and the reward icon stay as they were last drawn.
            if (!_leaguePointRewardTableQueue.TryPeek(out var headReward)) return;
            // Must be set before SetGauge, which divides by it.
            _currentBlockPointLength = headReward.LeaguePopint - _currentBlockBeginPoint;
            SetGauge(_currentPoint, headReward.LeaguePopint);
            if (RewardIcon is not null)
            {
                RewardIcon.SceneObject.SetActive(true);
                RewardIcon.SetItem(headReward.Reward, headReward.RewardCount);
                RewardIcon.SetNewItem(false);
            }
        }

        private void SetGauge(int point, int blockEnd)
        {
            if (LeaguePointSlider is not null)
                LeaguePointSlider.Value = _currentBlockPointLength == 0 ? 0f : (point - _currentBlockBeginPoint) / (float)_currentBlockPointLength;
            if (LeaguePointSliderText is { } text)
            {
                // Written without making a string: the gauge moves every frame of the count.
                Span<char> buffer = stackalloc char[48];
                if (TryFormatGauge(buffer, point, blockEnd, out int written)) text.SetText(buffer[..written]);
            }
        }

        private static bool TryFormatGauge(Span<char> buffer, int point, int blockEnd, out int written)
        {
            written = 0;
            if (!point.TryFormat(buffer, out int a, "0,0", CultureInfo.InvariantCulture)) return false;
            // Copying the separator into too short a span would throw, so the room is checked
            // first; written stays 0 on each failure. For 1234 and 5000 the parts take 5, 3 and 5
            // characters, 13 in all.
            if (buffer.Length - a < 3) return false;
            " / ".AsSpan().CopyTo(buffer[a..]);
            if (!blockEnd.TryFormat(buffer[(a + 3)..], out int b, "0,0", CultureInfo.InvariantCulture)) return false;
            written = a + 3 + b;
            return true;
        }

        private void SetGainText(int gained)
        {
            if (GetLeaguePointText is not { } text) return;
            Span<char> buffer = stackalloc char[16];
            text.SetText(buffer[..FormatGain(buffer, gained)]);
            TintGain(gained);
        }

        /// <summary>A loss is drawn in the loss colour, a gain or none in the gain colour.</summary>
        private void TintGain(int gained)
        {
            if (GetLeaguePointText is { } text && (gained < 0 ? LossColor : GainColor) is { } color) text.Color = color;
        }

        /// <summary>The gauge text: both numbers with thousands separators and at least two digits ("1,234 / 5,000", "05").</summary>
        public static string GaugeText(int point, int blockEnd)
        {
            Span<char> buffer = stackalloc char[48];
            return TryFormatGauge(buffer, point, blockEnd, out int written) ? new string(buffer[..written]) : string.Empty;
        }

        /// <summary>Points gained as shown: "+12", or "-7" for a loss.</summary>
        public static string GainText(int gained)
        {
            Span<char> buffer = stackalloc char[16];
            return new string(buffer[..FormatGain(buffer, gained)]);
        }

        private static int FormatGain(Span<char> buffer, int gained)
        {
            int at = 0;
            // Only the plus is written by hand, since formatting a negative number brings its own
            // minus. The longest result, a plus and ten digits, fits the 16 characters callers
            // pass; a failed format answers 0 and so an empty text.
            if (gained >= 0) buffer[at++] = '+';
            return gained.TryFormat(buffer[at..], out int n, default, CultureInfo.InvariantCulture) ? at + n : 0;
        }

        public override void Update()
        {
            base.Update();
            // Polled ahead of the counting check, because FinishCount has already lowered that
            // flag when the notices are waited for.
            if (_noticeSerial >= 0) PollNotices();
            if (!_isPlayLeaguePoint) return;
            // Past the last reward block (a player above every reward row) there is nothing to count towards: the
            // count ends at once, so the buttons come instead of the board waiting out its time limit.
            if (_leaguePointRewardTableQueue.Count == 0)
            {
                FinishCount(null);
                return;
            }
            _elapasedTime += Time.DeltaTime;
            var head = _leaguePointRewardTableQueue.Peek();
            int leagueScore = RaceStorage.ResultInfo.LeagueScore;
            // A skip changes the phase, so this test fails on the next counting frame and the
            // count ends as if its time had run out.
            if (_currentDirectionType == DirectionType.PointCounting && _elapasedTime < _leaguePointPointAnimTotalTime)
            {
                // At most one block is passed per frame. If the points jump from 995 to 1015 over
                // rewards at 1000 and 1010, this frame passes 1000; the next leaves the points
                // alone and passes 1010.
                if (_currentPoint < head.LeaguePopint)
                {
                    // Grows evenly with time and is cut towards zero: halfway, a gain of 30 shows
                    // 15 and a loss of 7 shows -3. It is added to the stored league score read
                    // afresh each frame, so that score must not change during the count.
                    int gained = (int)(_elapasedTime / _leaguePointPointAnimTotalTime * leagueScore);
                    _currentPoint = UserData.Instance.League.Score + gained;
                    SetGauge(_currentPoint, head.LeaguePopint);
                    SetGainText(gained);
                }
                if (_currentPoint >= head.LeaguePopint) UpdateNextPointRewardBlock();
                return;
            }
            FinishCount(head);
        }

        /// <summary>The count's end: the final score shown, then the promotion popup or the end of the count.</summary>
        private void FinishCount(LeaguePointRewardDataTable? head)
        {
            int leagueScore = RaceStorage.ResultInfo.LeagueScore;
            // Ends the gauge sound that Appeared started.
            BattleResultHooks.StopSound(UIType.ResultLeagueGauge);
            _currentPoint = _toScore;
            if (head is not null) SetGauge(_toScore, head.LeaguePopint);
            SetGainText(leagueScore);
            _elapasedTime = 0f;
            // Lowered before any popup opens, so that Update cannot finish the same count again
            // while the popup is up.
            _isPlayLeaguePoint = false;
            var reward = ContentsInstanceDataManager.ProgressNoticeDatas.LeagueRewardData;
            // The promotion popup needs filled-in reward data and a destination league above the
            // source; otherwise the board goes straight on.
            if (reward.DestLeagueType > reward.SourceLeagueType && reward.IsSettingData)
            {
                LeaguePointRewardDataTable? levelUp = null;
                if (DataTableManager.Instance.GetDataTableList<LeaguePointRewardDataTable_List>(LeaguePointRewardDataTable_List.NAME) is { } rows)
                    foreach (var row in rows.Rows)
                        if (row.LeagueType == reward.DestLeagueType) { levelUp = row; break; }
                int serial = _showSerial;
                void Hidden()
                {
                    // The board's time limit keeps running under the popup, so the board may have
                    // been left by the time the popup hides.
                    if (serial == _showSerial && _isEnter) LeaguePointEndCallback();
                }
                var param = new Game.Lobby.Progression.UIPopupLeaguePromotion.PromotionParam
                {
                    popupType = Game.Lobby.Progression.UIPopupLeaguePromotion.PopupType.Promotion, destLeagueType = reward.DestLeagueType,
                    sourceLeagueType = reward.SourceLeagueType, levelUpRewardDataTable = levelUp, showTime = PromotionShowTime,
                };
                // Without a popup screen (a bare race) the board goes on at once.
                if (UIPopupManager.Manager is null) Hidden();
                else UIPopupManager.Show<Game.Lobby.Progression.UIPopupLeaguePromotion>(param, shown =>
                {
                    // If the popup could not be shown, no hide will follow, so the board goes on
                    // at once instead of waiting for it.
                    if (shown is null) Hidden();
                    else shown.HideCallBack = Hidden;
                });
            }
            else
            {
                LeaguePointEndCallback();
            }
        }

        private void UpdateNextPointRewardBlock()
        {
            // Needs a queued reward, as Dequeue throws on an empty queue; Update has checked this
            // before calling.
            var passed = _leaguePointRewardTableQueue.Dequeue();
            _currentBlockBeginPoint = passed.LeaguePopint;
            // Once the passed reward reaches the league's upper end, the next league takes over
            // the icon. With no further league queued, the current icon stays.
            if (_leagueTableQueue.TryPeek(out var league) && _currentBlockBeginPoint >= league.MaxPoint)
            {
                _leagueTableQueue.Dequeue();
                if (_leagueTableQueue.TryPeek(out var next)) SetLeagueIcon(next.LeagueType);
            }
            RewardBlocksPassed++;
            if (RewardIconFx is { } fx)
            {
                fx.SetActive(true);
                foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>(true)) particles.Play();
            }
            UISound.Play(UIType.ResultLeagueRewards);
            // The effect is switched off when the icon's clip ends; if no clip can play, nothing
            // would do that later, so it is hidden right away.
            if (!Play(RewardIconAnim, RewardIconAnim?.Clip, _rewardIconShown ??= HideRewardFx)) HideRewardFx();
            // Comes after the new block start is stored, because the block's length is worked out
            // from it.
            SetLeaguePoints();
        }

        private void LeaguePointEndCallback()
        {
            _currentDirectionType = DirectionType.PointDone;
            ProgressNoticeView?.SetupView();
            // Custom races skip the notices and the blueprint popup and go directly to the
            // buttons.
            if (RaceStorage.RoomInfo.IsCustomRace)
            {
                EndCallbackLeaguePointView();
                return;
            }
            _currentDirectionType = DirectionType.ProgressNoticeShowing;
            // The notices are waited for in the board's frame step.
            _noticeSerial = _showSerial;
            // Asked once right away, so notices that are already spawned cost no extra frame.
            PollNotices();
        }

        /// <summary>Once the progress notices are spawned (or the view left), the blueprint reward popup or the end of the board.</summary>
        private void PollNotices()
        {
            // The board was left or shown anew while waiting, so the wait is dropped without
            // opening anything.
            if (_noticeSerial != _showSerial || !_isEnter)
            {
                _noticeSerial = -1;
                return;
            }
            var view = ProgressNoticeView;
            // A missing or destroyed view counts as finished; otherwise the board would wait for
            // it until its time limit.
            if (view is not null && EngineObject.Exists(view) && !view.IsDoneSetupSpawn) return;
            int serial = _noticeSerial;
            // Cleared before the popup opens, so that the next Update does not poll again and open
            // it twice.
            _noticeSerial = -1;
            if (UserData.Instance.BluePrint.SetCountingBluePrint())
                Game.Lobby.Progression.UIPopupBluePrintReward.OpenAfterRace(BluePrintCloseTime, () => { if (serial == _showSerial && _isEnter) EndCallbackLeaguePointView(); });
            else EndCallbackLeaguePointView();
        }

        private void EndCallbackLeaguePointView()
        {
            bool withheld = BattleResultHooks.TutorialWithoutLobbyButton();
            bool custom = RaceStorage.RoomInfo.IsCustomRace;
            // A custom race or a joined party rules out the next race. The two lobby buttons
            // exclude each other by race kind, and a tutorial that withholds them hides both.
            BtnNextRace?.SceneObject.SetActive(!custom && !ContentsInstanceDataManager.Party.IsJoinedParty);
            BtnGoLobby?.SceneObject.SetActive(!withheld && !custom);
            BtnGoCustomLobby?.SceneObject.SetActive(!withheld && custom);
            BtnNextTutorial?.SceneObject.SetActive(TutorialManager.IsTutorialActive && TutorialManager.HasNextTutorial);
            _currentDirectionType = DirectionType.Done;
        }

        public void OnClickSkipButton()
        {
            switch (_currentDirectionType)
            {
                case DirectionType.PointCounting:
                    // Also works before the appear clip has ended: the count then finishes on its
                    // first frame.
                    _currentDirectionType = DirectionType.PointDone;
                    break;
                case DirectionType.ProgressNoticeShowing:
                    ProgressNoticeView?.SkipDirection();
                    // The wait itself goes on, since PollNotices looks at the view and not at the
                    // phase; the buttons still come through it.
                    _currentDirectionType = DirectionType.ProgressNoticeDone;
                    break;
            }
        }

        public override void OnClickDeviceEscape()
        {
            if (_currentDirectionType == DirectionType.Done) OnClickGoLobby();
            else OnClickSkipButton();
        }

        public void OnClickGoLobby() => LeaveBy(static p => p.OnLeave(), RaceEventFunnelSubStateType.ToLobby);

        public void OnClickNextRace() => LeaveBy(static p => p.OnRetry(), RaceEventFunnelSubStateType.ToNextrace);

        private void LeaveBy(Action<UIPopupBattleResult> leave, RaceEventFunnelSubStateType funnel)
        {
            if (!_isEnter) return;
            // The first leave wins: further clicks return above, and the base Update stops its
            // auto-advance once this is false.
            _isEnter = false;
            var parent = _parent!;
            // The parent leaves when the disappear clip has stopped, or at once when there is none
            // to play. No owner is passed, so a task waits for the clip and not the popup's frame
            // step.
            if (!(HasDisappear && PlayClip(_rootAnim, _disappear, () => leave(parent)))) leave(parent);
            parent.RequestEventFunnel(funnel);
        }

        /// <summary>
        /// Bypasses LeaveBy: the race is ended directly, with no disappear clip or funnel request.
        /// Without a race manager the tutorial step still runs.
        /// </summary>
        public void OnClickNextTutorialButton()
        {
            TutorialManager.IsTutorialActive = false;
            RaceManager.GetInstance?.EndRace(false);
            TutorialManager.OnNextTutorialButton();
        }

        public override void Exit()
        {
            _isEnter = false;
            // Makes the callbacks of this showing stale: a late appear clip, promotion popup or
            // blueprint popup no longer moves the board on.
            _showSerial++;
            // Played for its looks only, with nothing waiting for its end; the root is not
            // switched off here.
            if (HasDisappear) PlayClip(_rootAnim, _disappear, null);
            ProgressNoticeView?.Clear();
        }
    }
}
