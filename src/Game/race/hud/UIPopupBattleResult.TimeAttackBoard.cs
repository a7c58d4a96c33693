/*
 * Shows a finished time-attack run: Enter fills the texts and stores the final figures, then
 * starts Reveal without awaiting it. Reveal starts RollRecord and, after a further delay,
 * CountCoins, and waits until both have cleared their token sources. Those three fields therefore
 * serve both as cancel handles and as running flags. Skipping cancels whatever is running, and the
 * finally blocks write the stored figures, so a cut-short reveal ends on the same numbers as a
 * full one. The lobby button appears only when Reveal ends, and clicking it hands control back to
 * the popup through OnLeave.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Game.Race.Hud;

public sealed partial class UIPopupBattleResult
{
    /// <summary>
    /// The time-attack board over the podium picture: the time-attack rank (marked when it improved), the best
    /// record, then a reveal in which the race time rolls through random digits before it settles and the coins count
    /// up. The skip button ends the reveal at once; afterwards the lobby button is shown.
    /// </summary>
    public sealed class TimeAttackBoard : BaseState
    {
        /// <summary>
        /// The final figures, set by InitializeUI before Reveal starts; the rolling and counting
        /// only animate towards them.
        /// </summary>
        private int _decisionRecordMinutes;
        private int _decisionRecordSeconds;
        private int _decisionRecordMilliSeconds;
        private int _decisionCoin;
        /// <summary>
        /// Each source is non-null exactly while its routine runs, which the Is... properties and
        /// the wait in Reveal rely on.
        /// </summary>
        private CancellationTokenSource? _sequenceCancel;
        private CancellationTokenSource? _sequenceCancelRecord;
        private CancellationTokenSource? _sequenceCancelCoin;
        private readonly Random _random = new();

        public ClipAnimation? SequenceAnim { get; set; }
        public string[] SequesceAnimName { get; set; } = ["TimeAttack_Seq0", "TimeAttack_Seq1"];
        public Button? BtnGoLobby { get; set; }
        public Button? BtnSkip { get; set; }
        public RawImage? PodiumView { get; set; }
        public Label? Rank { get; set; }
        public SceneObject? RankUpIcon { get; set; }
        public Label? BestRecord { get; set; }
        public SceneObject? BestRecordNewIcon { get; set; }
        public float CurrRecordDelay { get; set; } = 0.5f;
        /// <summary>
        /// Seconds per field, not for the whole time: three fields at 0.4 take about 1.2 seconds.
        /// </summary>
        public float CurrRecordDecisionTime { get; set; } = 0.4f;
        public Label? CurrRecordMinutes { get; set; }
        public Label? CurrRecordSeconds { get; set; }
        public Label? CurrRecordMilliSeconds { get; set; }
        public float GainCoinDelay { get; set; } = 0.5f;
        /// <summary>
        /// Coins per second: at 200, a gain of 500 counts for about 2.5 seconds.
        /// </summary>
        public float GainCoinSpeed { get; set; } = 200f;
        public Label? GainCoin { get; set; }

        public (int Minutes, int Seconds, int Milliseconds, int Coins) Decided => (_decisionRecordMinutes, _decisionRecordSeconds, _decisionRecordMilliSeconds, _decisionCoin);

        public bool IsRevealing => _sequenceCancel is not null;
        public bool IsRolling => _sequenceCancelRecord is not null;
        public bool IsCounting => _sequenceCancelCoin is not null;

        public override State State => State.TimeAttackBoard;

        public override float GetTimeLimitToStay() => 30f;

        /// <summary>A time as "mm : ss : mmm": whole minutes (100 minutes read 100), seconds and milliseconds.</summary>
        public static string ToStringColonTime(long tick)
        {
            // Ticks are 100 ns units, so 754560000 is 75.456 seconds and reads "01 : 15 : 456".
            // TotalMinutes is used because Minutes would wrap to 0 at one hour.
            var t = TimeSpan.FromTicks(tick);
            return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:D2} : {2:D3}", (long)t.TotalMinutes, t.Seconds, t.Milliseconds);
        }

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            BtnGoLobby?.OnClick.AddListener(OnClickGoLobby);
            BtnSkip?.OnClick.AddListener(OnClickSkip);
            PodiumView?.SceneObject.SetActive(false);
        }

        /// <summary>At the popup's making: room for the texts the board writes.</summary>
        public void PrepareTexts()
        {
            Rank?.ReserveText(8);
            // The colon time takes 13 characters with two-digit minutes.
            BestRecord?.ReserveText(16);
            CurrRecordMinutes?.ReserveText(4);
            CurrRecordSeconds?.ReserveText(4);
            CurrRecordMilliSeconds?.ReserveText(4);
            GainCoin?.ReserveText(12);
        }

        public override void Enter()
        {
            _isEnter = true;
            // Must come before Reveal, which reads the figures stored here and switches on the
            // skip button that this call hides.
            InitializeUI();
            Reveal().Forget();
        }

        private void InitializeUI()
        {
            _root?.SetActive(true);
            if (HasAppear) PlayClip(_rootAnim, _appear, null);
            if (PodiumView is not null)
            {
                // Needs _parent to be set before Enter whenever a PodiumView is wired.
                PodiumView.Texture = _parent!.RenderTexture;
                PodiumView.SceneObject.SetActive(true);
            }
            // Not awaited, so the record and coin reveal does not depend on the podium being
            // loaded.
            WaitPodiumLoaded().Forget();
            var result = RaceStorage.ResultInfo;
            var timeAttack = ContentsInstanceDataManager.TimeAttack;
            if (Rank is not null) Rank.Text = result.Rank.ToString(CultureInfo.InvariantCulture);
            // A smaller rank is better: going from 12 to 9 shows the icon, staying at 9 does not.
            // The comparison has to precede SetTimeAttackRank, or the new rank would be compared
            // with itself.
            RankUpIcon?.SetActive(result.Rank < timeAttack.GetTimeAttackRank());
            timeAttack.SetTimeAttackRank(result.Rank);
            if (BestRecord is not null) BestRecord.Text = ToStringColonTime(result.BestRecordTime);
            if (CurrRecordMinutes is not null) CurrRecordMinutes.Text = "00";
            if (CurrRecordSeconds is not null) CurrRecordSeconds.Text = "00";
            if (CurrRecordMilliSeconds is not null) CurrRecordMilliSeconds.Text = "000";
            // Equal ticks mean that this run set or tied the best record.
            BestRecordNewIcon?.SetActive(result.BestRecordTime == result.CurrRecordTime);
            if (GainCoin is not null) GainCoin.Text = "0";
            BtnGoLobby?.SceneObject.SetActive(false);
            BtnSkip?.SceneObject.SetActive(false);
            var current = TimeSpan.FromTicks(result.CurrRecordTime);
            // Whole minutes including hours, so 3725.5 seconds splits into 62, 5 and 500.
            _decisionRecordMinutes = (int)current.TotalMinutes;
            _decisionRecordSeconds = current.Seconds;
            _decisionRecordMilliSeconds = current.Milliseconds;
            _decisionCoin = result.GainCoin;
        }

        private static async Task WaitPodiumLoaded()
        {
            // A missing manager or podium timeline also ends the wait, so it cannot hang on
            // something that is not there.
            await Tasks.WaitUntil(() => DirectingTimeLineManager.GetInstance?.GetTimeLine(DirectingTimeLineType.Podium) is not { } t || t.IsLoaded);
            DirectingTimeLineManager.GetInstance?.NextStep(DirectingTimeLineType.Podium, 2);
        }

        private async Task Reveal()
        {
            // The local keeps this run's own source, so the finally block clears the field only if
            // no later run has replaced it.
            var source = _sequenceCancel = new CancellationTokenSource();
            try
            {
                if (SequenceAnim is not null && SequesceAnimName.Length > 0) SequenceAnim.Play(SequesceAnimName[0]);
                BtnSkip?.SceneObject.SetActive(true);
                await Tasks.Delay(CurrRecordDelay, false, source.Token);
                // Runs synchronously up to its first pending await, so its source field is already
                // set when the wait below tests it.
                RollRecord().Forget();
                await Tasks.Delay(GainCoinDelay, false, source.Token);
                CountCoins().Forget();
                // Whichever finishes last decides: with 1.2 seconds of rolling and 100 coins
                // started 0.5 seconds later, the roll does.
                await Tasks.WaitUntil(() => _sequenceCancelRecord is null && _sequenceCancelCoin is null, source.Token);
                if (SequenceAnim is not null && SequesceAnimName.Length > 1 && SequenceAnim.Play(SequesceAnimName[1]))
                {
                    var anim = SequenceAnim;
                    // The clip's object may be destroyed or hidden during the wait; either one
                    // ends it.
                    await Tasks.WaitWhile(() => EngineObject.Exists(anim) && anim.IsPlaying && anim.SceneObject.ActiveInHierarchy, source.Token);
                }
            }
            catch (OperationCanceledException) { }
            finally
            {
                source.Dispose();
                if (ReferenceEquals(_sequenceCancel, source)) _sequenceCancel = null;
                // Repeated here because a skip during the first delays comes before RollRecord or
                // CountCoins has started, so their own finally blocks never run.
                ShowDecided();
                if (GainCoin is not null) SetNumber(GainCoin, _decisionCoin);
                BtnGoLobby?.SceneObject.SetActive(true);
                BtnSkip?.SceneObject.SetActive(false);
                if (SequenceAnim is { } anim)
                    foreach (var state in anim.States)
                    {
                        // Puts every clip state at its end, so a skipped sequence shows the
                        // finished layout.
                        state.Enabled = true;
                        state.NormalizedTime = 1f;
                    }
            }
        }

        private void ShowDecided()
        {
            SetNumber(CurrRecordMinutes, _decisionRecordMinutes, "D2");
            SetNumber(CurrRecordSeconds, _decisionRecordSeconds, "D2");
            SetNumber(CurrRecordMilliSeconds, _decisionRecordMilliSeconds, "D3");
        }

        private async Task RollRecord()
        {
            var source = _sequenceCancelRecord = new CancellationTokenSource();
            try
            {
                // The fields settle from left to right, the later ones staying at zeros until
                // their turn. A cancel leaves the remaining rolls out, and the finally block fills
                // in all three.
                await Roll(CurrRecordMinutes, 60, "D2", _decisionRecordMinutes, source.Token);
                await Roll(CurrRecordSeconds, 60, "D2", _decisionRecordSeconds, source.Token);
                await Roll(CurrRecordMilliSeconds, 999, "D3", _decisionRecordMilliSeconds, source.Token);
            }
            catch (OperationCanceledException) { }
            finally
            {
                source.Dispose();
                if (ReferenceEquals(_sequenceCancelRecord, source)) _sequenceCancelRecord = null;
                ShowDecided();
            }
        }

        private async Task Roll(Label? field, int upper, string format, int decided, CancellationToken token)
        {
            float elapsed = 0f;
            while (elapsed < CurrRecordDecisionTime)
            {
                // The upper bound is exclusive, so 60 gives 0 to 59.
                SetNumber(field, _random.Next(0, upper), format);
                await Tasks.NextFrame(token);
                elapsed += Time.DeltaTime;
            }
            SetNumber(field, decided, format);
        }

        private async Task CountCoins()
        {
            var source = _sequenceCancelCoin = new CancellationTokenSource();
            try
            {
                float counter = 0f;
                // With no coins the loop is skipped and the routine completes at once, so Reveal
                // does not wait for it.
                while (counter < _decisionCoin)
                {
                    counter += GainCoinSpeed * Time.DeltaTime;
                    // The cap hides the overshoot of the last step: 10 coins in steps of 3.2 show
                    // 3, 6, 9, 10.
                    SetNumber(GainCoin, (int)Math.Min(counter, _decisionCoin));
                    await Tasks.NextFrame(source.Token);
                }
            }
            catch (OperationCanceledException) { }
            finally
            {
                source.Dispose();
                if (ReferenceEquals(_sequenceCancelCoin, source)) _sequenceCancelCoin = null;
                SetNumber(GainCoin, _decisionCoin);
            }
        }

        public void OnClickSkip()
        {
            // Stops the clip before the cancels, since Reveal's cleanup then sets the clip states
            // to their end.
            SequenceAnim?.Stop();
            _sequenceCancelRecord?.Cancel();
            _sequenceCancelCoin?.Cancel();
            _sequenceCancel?.Cancel();
        }

        public void OnClickGoLobby()
        {
            // Clearing _isEnter makes a second click during the disappear clip do nothing.
            if (!_isEnter) return;
            _isEnter = false;
            var parent = _parent!;
            // OnLeave is the clip's callback, or is called directly when there is no clip or
            // PlayClip returns false, so the popup still leaves.
            if (!(HasDisappear && PlayClip(_rootAnim, _disappear, parent.OnLeave))) parent.OnLeave();
            parent.RequestEventFunnel(RaceEventFunnelSubStateType.ToLobby);
        }

        public override void Exit()
        {
            _isEnter = false;
            // Passes no callback: leaving through OnLeave belongs to the lobby click alone.
            if (HasDisappear) PlayClip(_rootAnim, _disappear, null);
        }
    }
}
