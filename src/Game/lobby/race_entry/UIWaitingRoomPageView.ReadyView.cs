using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Race.Sound;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIWaitingRoomPageView
{
    /// <summary>
    /// The ready button and the countdown to the room's deadline, run every frame against the server's UTC time: the
    /// last seconds play the countdown animation (its events play the count sounds); at the deadline the player counts
    /// as ready (nothing is sent). The race scene loads only once the deadline has passed and the start-load notice has
    /// come; that notice before the last seconds restarts a short countdown, during them it keeps the running one.
    /// </summary>
    public sealed class ReadyView : BaseView
    {
        public enum State { None = 0, Select = 1, Imminent = 2, End = 3 }

        internal ClipAnimation? _countDownAnim;
        internal Label? _timmerText;
        internal Button? _readybtn;
        internal UIObjectActivation? _buttonActivation;
        internal float _countDownShowLimitTime = 3f;
        internal SceneObject? _hotTimeIcon;
        private bool _isOnStartLoad;
        private bool _isReady;
        private DateTime _endTime;
        private State _state;

        public State CurrentState => _state;

        public bool IsReady => _isReady;

        public bool IsOnStartLoad => _isOnStartLoad;

        public DateTime EndTime => _endTime;

        public string TimerText => _timmerText?.Text ?? string.Empty;

        public bool IsTimerShown => _timmerText is { } t && EngineObject.Exists(t) && t.SceneObject.ActiveSelf;

        public bool IsHotTimeShown => _hotTimeIcon is { } icon && EngineObject.Exists(icon) && icon.ActiveSelf;

        public bool IsButtonEnabled => _readybtn is { } b && EngineObject.Exists(b) && b.Interactable;

        public override void Initialize(UIWaitingRoomPageView parent)
        {
            base.Initialize(parent);
            _readybtn?.OnClick.AddListener(OnClickReady);
            _buttonActivation ??= _readybtn?.SceneObject.GetComponent<UIObjectActivation>();
            _buttonActivation?.OnEnabledObject(true);
        }

        public override void Enter()
        {
            base.Enter();
            _isOnStartLoad = false;
            _isReady = false;
            _state = State.Select;
            SetLock(false);
            UpdateView();
        }

        public override void UpdateView()
        {
            _endTime = RaceStorage.RoomInfo.WaitingEndTime;
            if (_timmerText is { } timer && EngineObject.Exists(timer))
            {
                timer.SceneObject.SetActive(_endTime != default);
                if (_endTime != default) WriteRemain();
            }
            _countDownAnim?.SceneObject.SetActive(false);
            var now = ServerNow();
            var bonus = ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.LeagueBonus, now);
            _hotTimeIcon?.SetActive(!bonus.IsEmpty && bonus.IsMatchingScheduleDate(now) && _parent?.RaceType != RaceType.TimeAttack);
        }

        public override void Update()
        {
            if (_state == State.None || _endTime == default) return;
            if (_state is State.Select or State.Imminent)
            {
                var remain = (_endTime - ServerNow()).TotalSeconds;
                WriteRemain();
                if (_state == State.Select && remain <= _countDownShowLimitTime)
                {
                    _state = State.Imminent;
                    if (_countDownAnim is { } anim && EngineObject.Exists(anim))
                    {
                        anim.SceneObject.SetActive(true);
                        anim.Play();
                    }
                }
                if (remain <= 0)
                {
                    _state = State.End;
                    SetText("00");
                    OnReady();
                }
                return;
            }
            if (_state == State.End && _isOnStartLoad)
            {
                _isOnStartLoad = false;
                _parent?.OnStart();
            }
        }

        // A deadline notice that comes after the deadline (the view already at its end) would leave a negative count.
        private void WriteRemain() => SetText(CountdownText.Of(Math.Max(0, (int)Math.Ceiling((_endTime - ServerNow()).TotalSeconds))));

        private void SetText(string text)
        {
            if (_timmerText is { } label && EngineObject.Exists(label) && !ReferenceEquals(label.Text, text)) label.Text = text;
        }

        /// <summary>Locks the player's controls the first time (the deadline passed or ready was pressed).</summary>
        public void OnReady()
        {
            SetText("00");
            if (_isReady) return;
            _isReady = true;
            _parent?.OnClickReady();
        }

        /// <summary>The ready button: once only; the page sends the ready request.</summary>
        public void OnClickReady()
        {
            if (_isReady) return;
            _parent?.Page?.OnClickReady();
            OnReady();
        }

        public void SetTimmer(DateTime endTime)
        {
            _endTime = endTime;
            if (_timmerText is { } timer && EngineObject.Exists(timer)) timer.SceneObject.SetActive(true);
            WriteRemain();
        }

        public override void SetLock(bool isLock)
        {
            if (_readybtn is { } button && EngineObject.Exists(button)) button.Interactable = !isLock;
            _buttonActivation?.OnEnabledObject(!isLock);
        }

        /// <summary>Loading may start: at the end of the running countdown, of a fresh short one, or on the next frame after the deadline.</summary>
        public void OnStartLoad()
        {
            _isOnStartLoad = true;
            if (_state == State.End) return;
            if (_state != State.Imminent) _endTime = ServerNow().AddSeconds(_countDownShowLimitTime);
        }
    }

    /// <summary>The countdown animation's sound events: 3, 2, then 1 for any other number.</summary>
    public sealed class UIWaitingRoomCountdownSfx : Component
    {
        public const string EventName = nameof(PlayCountdownSfx);

        public override void OnCreate() => ClipEventRouter.Of(SceneObject).Register(EventName, e => PlayCountdownSfx(e.IntParameter));

        public static UIType SoundOf(int num) => num switch { 3 => UIType.LobbyCount_3, 2 => UIType.LobbyCount_2, _ => UIType.LobbyCount_1 };

        public void PlayCountdownSfx(int num) => UISound.Play(SoundOf(num));
    }
}
