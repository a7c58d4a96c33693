using Game.ClientState;
using Game.Lobby;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Race.Session;

// The four presentations of the lobby's notice queue.
public sealed partial class LobbySceneSequence
{
    /// <summary>One presentation: plays, finishes (moving the queue on while it runs) or is stopped.</summary>
    public abstract class SequenceBase(LobbySceneSequence parent)
    {
        protected bool _isRunning;
        protected readonly LobbySceneSequence _parent = parent;

        public bool IsRunning => _isRunning;

        public virtual void Play() => _isRunning = true;

        public virtual void Finish()
        {
            if (!_isRunning) return;
            _isRunning = false;
            _parent.Next();
        }

        public virtual void ForceStop() => _isRunning = false;
    }

    /// <summary>The daily rank rose and someone now ranks just below the player. An answer after a stop shows nothing.</summary>
    public sealed class SequenceRanking(LobbySceneSequence parent) : SequenceBase(parent)
    {
        private bool _isForceStopped;

        public override void Play()
        {
            base.Play();
            _isForceStopped = false;
            if (!_parent.IsOpened(ContentsType.LeagueRanking))
            {
                Finish();
                return;
            }
            var rank = UserData.Instance.DailyRank;
            rank.SmartRequest(() =>
            {
                if (_isForceStopped) return;
                if (rank.IsRaised() && rank.GetLowerRankedUser() is not null) ShowPopup<UIPopupDailyRankingChange>(this);
                else Finish();
            });
        }

        public override void ForceStop()
        {
            if (!_isRunning) return;
            _isRunning = false;
            _isForceStopped = true;
            UIPopupManager.Hide<UIPopupDailyRankingChange>();
        }
    }

    /// <summary>Completed missions or achievements; shown at most once per lobby scene.</summary>
    public sealed class SequenceMission(LobbySceneSequence parent) : SequenceBase(parent)
    {
        private bool _isAlreadyDisplayed;

        public override void Play()
        {
            base.Play();
            if (!_isAlreadyDisplayed && ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues is { Count: > 0 })
            {
                _isAlreadyDisplayed = true;
                ShowPopup<UIPopupMissionCompleteNotice>(this);
            }
            else Finish();
        }

        public override void ForceStop()
        {
            if (!_isRunning) return;
            _isRunning = false;
            UIPopupManager.Hide<UIPopupMissionCompleteNotice>();
        }
    }

    /// <summary>An active event of one kind whose end differs from the last one shown (kept while the application runs).</summary>
    public abstract class SequenceEvent(LobbySceneSequence parent, HotTimeEventType type) : SequenceBase(parent)
    {
        protected abstract HotTimeSchedule LastShown { get; set; }

        protected abstract void Show();

        public override void Play()
        {
            base.Play();
            var active = ContentsInstanceDataManager.HotTime.GetActiveSchedule(type);
            if (!active.IsEmpty && active.EndDate != LastShown.EndDate)
            {
                LastShown = active;
                Show();
            }
            else Finish();
        }
    }

    public sealed class SequenceEventLeagueBonus(LobbySceneSequence parent) : SequenceEvent(parent, HotTimeEventType.LeagueBonus)
    {
        // The schedule last shown, for the whole run (not per lobby visit).
        private sealed class State
        {
            public HotTimeSchedule LastShown = HotTimeSchedule.Empty;
        }

        protected override HotTimeSchedule LastShown
        {
            get => Engine.RuntimeServices.Of<State>().LastShown;
            set => Engine.RuntimeServices.Of<State>().LastShown = value;
        }

        protected override void Show() => ShowPopup<UIPopupEventHotTime>(this);
    }

    public sealed class SequenceEventTimeAttack(LobbySceneSequence parent) : SequenceEvent(parent, HotTimeEventType.TimeAttack)
    {
        // The schedule last shown, for the whole run (not per lobby visit).
        private sealed class State
        {
            public HotTimeSchedule LastShown = HotTimeSchedule.Empty;
        }

        protected override HotTimeSchedule LastShown
        {
            get => Engine.RuntimeServices.Of<State>().LastShown;
            set => Engine.RuntimeServices.Of<State>().LastShown = value;
        }

        protected override void Show() => ShowPopup<UIPopupEventTimeAttack>(this);
    }
}
