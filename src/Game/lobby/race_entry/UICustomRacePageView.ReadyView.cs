using System.Globalization;
using Engine;
using Game.Net;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>
    /// The ready, cancel and start buttons and the start countdown. The master's start is offered only when everyone
    /// is ready and more than one member sits in the room. After the start push the countdown runs 10 s against the
    /// server clock; the race scene loads once it has ended and the battle server has said loading may start.
    /// </summary>
    public sealed class ReadyView : BaseView
    {
        public enum State { None = 0, StartCount = 1, Popup = 2, End = 3 }

        internal float _countDownTime = 10.0f;
        internal float _countDownShowLimitTime = 3.0f;
        internal Button? _readyBtn;
        internal Button? _cancelBtn;
        internal Button? _startBtn;
        internal Label? _timerText;
        internal ClipAnimation? _countDownAnim;
        private UIObjectActivation? _startButtonActivation;
        private UIObjectActivation? _readyButtonActivation;
        private UIObjectActivation? _cancelButtonActivation;
        private bool _isReady;
        private bool _isStartLoad;
        private DateTime? _countDownEnd;
        private State _state;

        public override ViewType Type => ViewType.Ready;

        public State CurrentState => _state;

        public bool IsReady => _isReady;

        public DateTime? CountDownEnd => _countDownEnd;

        public string TimerText => _timerText?.Text ?? string.Empty;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            _startBtn?.OnClick.AddListener(OnClickStart);
            _readyBtn?.OnClick.AddListener(OnClickReady);
            _cancelBtn?.OnClick.AddListener(OnClickCancel);
            _startButtonActivation = _startBtn?.SceneObject.GetComponent<UIObjectActivation>();
            _readyButtonActivation = _readyBtn?.SceneObject.GetComponent<UIObjectActivation>();
            _cancelButtonActivation = _cancelBtn?.SceneObject.GetComponent<UIObjectActivation>();
        }

        /// <summary>Whether the start button can be pressed (all ready, more than one member, not started).</summary>
        public bool IsStartEnabled => _startBtn is { } b && EngineObject.Exists(b) && b.Interactable;

        public override void Enter()
        {
            base.Enter();
            _isReady = _isStartLoad = false;
            _countDownEnd = null;
            _state = State.None;
            _isLock = false;
            UpdateView();
        }

        public override void UpdateView()
        {
            var room = CustomRaceRoomData;
            var master = room.AmIMaster;
            Show(_startBtn, master);
            Show(_readyBtn, !master && !_isReady);
            Show(_cancelBtn, !master && _isReady);
            Enable(_startBtn, _startButtonActivation, room.IsAllReady() && room.UserCount > 1 && !_isReady);
            Enable(_cancelBtn, _cancelButtonActivation, _state == State.None);
            Enable(_readyBtn, _readyButtonActivation, !_isLock);
            Show(_timerText, _countDownEnd is not null);
            Show(_countDownAnim, false);
        }

        private static void Enable(Button? button, UIObjectActivation? activation, bool enabled)
        {
            if (button is not null && EngineObject.Exists(button)) button.Interactable = enabled;
            activation?.OnEnabledObject(enabled);
        }

        /// <summary>The room shows the player ready: the view and the panel lock (the page redraws the buttons after).</summary>
        public void OnReady()
        {
            _isReady = true;
            _isLock = true;
            _parent?.SetLock(true);
        }

        /// <summary>The room shows the player not ready: the view and the panel unlock.</summary>
        public void OnCancel()
        {
            _isReady = false;
            _isLock = false;
            _parent?.SetLock(false);
        }

        public void OnStart()
        {
            _isReady = true;
            SetLock(true);
            _parent?.SetLock(true);
            _state = State.StartCount;
            SetTimmer();
        }

        /// <summary>The start countdown from now: the timer shows its whole seconds at once (10 with the default).</summary>
        public void SetTimmer()
        {
            _countDownEnd = ServerNow().AddSeconds(_countDownTime);
            if (_timerText is { } timer && EngineObject.Exists(timer)) timer.SceneObject.SetActive(true);
            SetTimer((int)Math.Ceiling(_countDownTime));
        }

        public void OnStartLoad() => _isStartLoad = true;

        public override void SetLock(bool isLock)
        {
            base.SetLock(isLock);
            Enable(_readyBtn, _readyButtonActivation, !isLock);
        }

        public override void Update()
        {
            if (_countDownEnd is not { } end) return;
            var remain = (end - ServerNow()).TotalSeconds;
            if (_state == State.End)
            {
                if (_isStartLoad)
                {
                    _isStartLoad = false;
                    _parent?.OnStart();
                }
                return;
            }
            if (remain <= 0)
            {
                _state = State.End;
                SetTimer(0);
                return;
            }
            SetTimer((int)Math.Ceiling(remain));
            if (_state == State.StartCount && remain <= _countDownShowLimitTime)
            {
                _state = State.Popup;
                if (_countDownAnim is { } anim && EngineObject.Exists(anim))
                {
                    anim.SceneObject.SetActive(true);
                    anim.Play();
                }
            }
        }

        private void SetTimer(int seconds)
        {
            if (_timerText is { } label && EngineObject.Exists(label) && CountdownText.Of(seconds) is var text && !ReferenceEquals(label.Text, text)) label.Text = text;
        }

        private static DateTime ServerNow() => NetworkManager.GetInstance?.GetServerUtcNow() ?? Game.Core.DeviceClock.UtcNow;

        public void OnClickStart()
        {
            var room = CustomRaceRoomData;
            if (room.AmIMaster && room.UserCount > 1 && room.IsAllReady()) _parent?.Page?.OnClickStart();
        }

        public void OnClickReady()
        {
            if (!_isReady) _parent?.Page?.OnClickReady();
        }

        public void OnClickCancel()
        {
            if (_isReady) _parent?.Page?.OnClickReadyCancel();
        }
    }
}
