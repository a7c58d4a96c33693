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
        private bool _isReady;
        private bool _isStartLoad;
        private bool _startCalled;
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
            _cancelBtn?.OnClick.AddListener(OnClickReadyCancel);
        }

        public override void Enter()
        {
            base.Enter();
            _isReady = _isStartLoad = _startCalled = false;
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
            if (_startBtn is { } start && EngineObject.Exists(start)) start.Interactable = room.IsAllReady() && room.UserCount > 1 && !_isReady;
            if (_cancelBtn is { } cancel && EngineObject.Exists(cancel)) cancel.Interactable = _state == State.None;
            if (_readyBtn is { } ready && EngineObject.Exists(ready)) ready.Interactable = !_isLock;
            Show(_timerText, _countDownEnd is not null);
        }

        public void OnReady()
        {
            _isReady = true;
            _parent?.SetLock(true);
            UpdateView();
        }

        public void OnCancel()
        {
            _isReady = false;
            _parent?.SetLock(false);
            UpdateView();
        }

        public void OnStart()
        {
            _isReady = true;
            SetLock(true);
            _parent?.SetLock(true);
            _countDownEnd = ServerNow().AddSeconds(_countDownTime);
            _state = State.StartCount;
            UpdateView();
        }

        public void OnStartLoad() => _isStartLoad = true;

        public override void SetLock(bool isLock)
        {
            base.SetLock(isLock);
            if (_readyBtn is { } ready && EngineObject.Exists(ready)) ready.Interactable = !isLock;
        }

        public override void Update()
        {
            if (_countDownEnd is not { } end) return;
            var remain = (end - ServerNow()).TotalSeconds;
            if (_state == State.End)
            {
                if (_isStartLoad && !_startCalled)
                {
                    _startCalled = true;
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
                _countDownAnim?.Play();
            }
        }

        private void SetTimer(int seconds)
        {
            if (_timerText is { } label && EngineObject.Exists(label)) label.Text = seconds.ToString("00", CultureInfo.InvariantCulture);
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

        public void OnClickReadyCancel()
        {
            if (_isReady) _parent?.Page?.OnClickReadyCancel();
        }
    }
}
