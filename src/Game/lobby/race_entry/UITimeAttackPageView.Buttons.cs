/*
 * Decides whether a time attack can be played and carries a press through to a battle room.
 * Initialize reads the limits and the price, Enter works out whether play is allowed, and
 * RefreshButton draws the result. A press runs from OnClickPlayButton through the match request
 * and ReceiveTimeAttack to the battle connection and the room join, each step started by the
 * success of the one before. _isPlaying blocks further presses meanwhile; it is cleared when no
 * match is obtained or when a lobby server is reached again after a failed join.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

public sealed partial class UITimeAttackPageView
{
    /// <summary>
    /// Back and play. Play shows "Free" while free plays remain, else "Pay" with the price (gold or gem icon, coloured
    /// by whether the player can pay); it shows only on the current tab, while an event runs, plays remain and the
    /// player's league is high enough, and it is disabled in a party. A press runs the match, the battle connection and
    /// the room join; a failed join goes back to a lobby server (asked again until the battle server names one).
    /// </summary>
    public sealed class Buttons : BasePanel
    {
        public const string PAY_ICON_GOLD = "PayIconGold";
        public const string PAY_ICON_GEM = "PayIconGem";
        public const string PAY_TEXT = "PayText";
        public const string FREE = "Free";
        public const string PAY = "Pay";
        public const int TimeAttackRaceSN = 6;

        public Button? _backBtn;
        public Button? _playBtn;
        public UIObjectActivation? _playActivation;
        public UICachedObject? _playCachedObject;
        public Color _playEnoughColor = Color.White;
        public Color _playNotEnoughColor = new(0.95f, 0.3f, 0.3f);
        /// <summary>
        /// Taken from the match answer and read by the room join once the battle connection stands.
        /// </summary>
        private long _roomID;
        private int _freeCount;
        private int _paidCount;
        private int _price;
        /// <summary>
        /// Holds the event, play count and league conditions but not the tab, so it can be true
        /// while the button is hidden on another tab.
        /// </summary>
        private bool _isVisibleBtn;
        private bool _isPlaying;
        private MoneyType _moneyType;
        private LeagueType _leagueLimit;
        private readonly RecommendedLobbyFlow _lobbyFlow;

        /// <summary>
        /// Created here because a field initializer cannot refer to an instance method, and the
        /// flow needs this one to report the return to a lobby server.
        /// </summary>
        public Buttons() => _lobbyFlow = new(nameof(UITimeAttackPageView), SuccessConnectLobbyServer);

        public int _totalCount => _freeCount + _paidCount;

        /// <summary>
        /// With 3 free plays, counts 0 to 2 are free and a count of 3 makes the next play the first
        /// paid one.
        /// </summary>
        public bool _isFree => ContentsInstanceDataManager.TimeAttack.PlayCount < _freeCount;

        public bool IsPlaying => _isPlaying;

        public bool IsVisibleBtn => _isVisibleBtn;

        public bool IsPlayShown => _playBtn is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

        /// <summary>
        /// A button without an activation component counts as enabled.
        /// </summary>
        public bool IsPlayEnabled => _playActivation is not { } a || a.IsEnabled;

        public bool IsGroupShown(string group) =>
            _playCachedObject is { } c && c.TryGetObject(group, 0, out var o) && o is not null && EngineObject.Exists(o) && o.SceneObject.ActiveSelf;

        public long RoomID => _roomID;

        public override void Initialize(UITimeAttackPageView parent)
        {
            base.Initialize(parent);
            _backBtn?.OnClick.AddListener(parent.OnClickBack);
            _playBtn?.OnClick.AddListener(OnClickPlayButton);
            // A component that is already assigned is kept; only a missing one is looked up on the
            // button.
            if (_playBtn is not null) _playActivation ??= _playBtn.SceneObject.GetComponent<UIObjectActivation>();
            var constants = ConstantManager.Instance;
            _freeCount = constants.GetConstant<int>(ConstantType.TimeAttackFreeCount);
            _paidCount = constants.GetConstant<int>(ConstantType.TimeAttackPaidCount);
            _price = constants.GetConstant<int>(ConstantType.TimeAttackPrice);
            _moneyType = (MoneyType)constants.GetConstant<int>(ConstantType.TimeAttackMoneyType);
            _leagueLimit = (LeagueType)constants.GetConstant<int>(ConstantType.TimeAttackLeagueLimit);
            // Icon and price come from constants, so they are set once here; RefreshButton later
            // changes only the price colour. Any money type other than SC shows the gem icon.
            _playCachedObject?.SetActive(PAY_ICON_GOLD, _moneyType == MoneyType.SC);
            _playCachedObject?.SetActive(PAY_ICON_GEM, _moneyType != MoneyType.SC);
            _playCachedObject?.SetText(PAY_TEXT, _price.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The conditions are evaluated only here. Refresh and tab changes reuse the stored result,
        /// so a changed play count or league affects visibility at the next Enter.
        /// </summary>
        public override void Enter()
        {
            var current = _parent?.CurTimeAttack ?? HotTimeSchedule.Empty;
            // With 3 free and 2 paid plays, a count of 4 still allows a play and 5 does not. A
            // missing parent counts as no running event.
            _isVisibleBtn = !current.IsEmpty && ContentsInstanceDataManager.TimeAttack.PlayCount < _totalCount
                && UserData.Instance.League.CurrentLeague >= _leagueLimit;
            RefreshButton();
            _playActivation?.OnEnabledObject(!ContentsInstanceDataManager.Party.IsJoinedParty);
        }

        public override void Refresh() => RefreshButton();

        public override void SelectTab(TabType tabType)
        {
            base.SelectTab(tabType);
            RefreshButton();
        }

        /// <summary>
        /// Reads the balance and the play count afresh on each call, but takes the visibility from
        /// the last Enter.
        /// </summary>
        public void RefreshButton()
        {
            var enough = UserData.Instance.Currency.IsEnoughMoney(_moneyType, _price);
            _playCachedObject?.SetColor(PAY_TEXT, enough ? _playEnoughColor : _playNotEnoughColor);
            var free = _isFree;
            _playCachedObject?.SetActive(FREE, free);
            _playCachedObject?.SetActive(PAY, !free);
            SetActive(_playBtn?.SceneObject, _isVisibleBtn && _curTab == TabType.Current);
        }

        /// <summary>
        /// The checks run in order: button state, outdated event, then money. Only a press that
        /// passes them all sets the playing flag and sends a request.
        /// </summary>
        public void OnClickPlayButton()
        {
            if (!IsPlayEnabled || _isPlaying || !_isVisibleBtn) return;
            var parent = _parent;
            if (parent is null) return;
            // The page's event is out of date. With no next event the message hides the button
            // when closed; with one waiting, closing it sends the player to the previous page.
            if (parent.NeedRefresh)
            {
                if (parent.NextTimeAttack.IsEmpty)
                {
                    UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(parent._endedMsg), () =>
                    {
                        _isVisibleBtn = false;
                        SetActive(_playBtn?.SceneObject, false);
                    });
                }
                else UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(parent._newEventMsg), () => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePageToPrev));
                return;
            }
            // Free plays skip the balance check.
            if (!_isFree && !UserData.Instance.Currency.IsEnoughMoney(_moneyType, _price))
            {
                UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(parent._notEnoughMsg));
                return;
            }
            // Set before the request goes out, so a second press while waiting returns early.
            _isPlaying = true;
            RequestTimeAttackMatch();
        }

        /// <summary>
        /// Checks the schedule again against server time, because the event may have ended since
        /// the page was entered. Both the start and the end moment still count as inside it.
        /// </summary>
        private void RequestTimeAttackMatch()
        {
            var now = ClientClock.ServerUtcNow;
            var schedule = ContentsInstanceDataManager.TimeAttack.GetCurrentSchedule(now);
            if (schedule.IsEmpty || now < schedule.StartDate || now > schedule.EndDate)
            {
                _isPlaying = false;
                UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(_parent!._endedMsg));
                return;
            }
            // One handler serves both outcomes and tells them apart by the answer itself. It is
            // registered before sending so that it is in place when the answer comes.
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_MATCH, ReceiveTimeAttack, ReceiveTimeAttack);
            ClientRequest.Send(new RequestTimeAttackMatch { RaceSN = TimeAttackRaceSN, TrackSN = schedule.Table!.Value }, false);
        }

        /// <summary>
        /// Only a match answer with a success code goes on. Anything else, null included, ends the
        /// attempt and allows another press.
        /// </summary>
        internal void ReceiveTimeAttack(object? param)
        {
            if (param is ResponseTimeAttackMatch { ResponseCode: ResponseCode.Success } answer)
            {
                RequestBattleConnection(answer);
                return;
            }
            _isPlaying = false;
            if (_parent is { } parent) UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(parent._endedMsg));
        }

        private void RequestBattleConnection(ResponseTimeAttackMatch answer)
        {
            // Stored before connecting, because the success callback joins the room by this
            // number.
            _roomID = answer.RoomID;
            // An answer without a usable host and port reaches no battle server: the flow ends as a failed connection.
            BattleRoomFlow.Connect(nameof(UITimeAttackPageView), answer.BattleIP, answer.BattlePort, SuccessBattleConnection, FailureBattleConnection);
        }

        private void SuccessBattleConnection(object? _) => SendRequestRoomJoin();

        private void SendRequestRoomJoin() => BattleRoomFlow.JoinRoom(_roomID, SuccessRoomJoin, FailureRoomJoin);

        /// <summary>
        /// The play count is touched only after the room is joined, so a failed connection or join
        /// does not reach this step.
        /// </summary>
        private void SuccessRoomJoin(object? _) => ContentsInstanceDataManager.TimeAttack.SetTimeAttackPlayCount();

        /// <summary>
        /// Failures arrive as a bare code or as one of two answers. Any other payload, null
        /// included, is reported as InvalidRequest.
        /// </summary>
        private static ResponseCode CodeOf(object? param) => param switch
        {
            ResponseCode code => code,
            ResponseBattleConnection answer => answer.ResponseCode,
            ResponseRoomJoin answer => answer.ResponseCode,
            _ => ResponseCode.InvalidRequest,
        };

        /// <summary>
        /// Puts the localized message on the first line and the code's name in brackets on the
        /// second.
        /// </summary>
        public string FailureText(ResponseCode code) =>
            string.Format(CultureInfo.InvariantCulture, "{0}\n({1})", Localization.Text(_parent?._matchFailureMsg ?? string.Empty), ResponseWrapper.CodeName(code));

        /// <summary>
        /// Closing this message leads to the login scene, whereas a failed join returns to a lobby
        /// server.
        /// </summary>
        internal void FailureBattleConnection(object? param) =>
            UIPopupWrapper.ShowMessageOneButtonPopup(FailureText(CodeOf(param)), GameManager.GotoLoginScene);

        /// <summary>
        /// Closing the message starts the lobby flow. The playing flag stays set until that flow
        /// reports a connection, so play cannot be pressed in between.
        /// </summary>
        internal void FailureRoomJoin(object? param) =>
            UIPopupWrapper.ShowMessageOneButtonPopup(FailureText(CodeOf(param)), RequestLobbyServerAddress);

        private void RequestLobbyServerAddress() => _lobbyFlow.Request();

        /// <summary>A usable lobby address moves the connection there; any other answer asks again at once.</summary>
        internal void SuccessLobbyServerAddress(object? param) => _lobbyFlow.OnAnswer(param);

        /// <summary>Back on a lobby server after a failed join: the play is over, so back and play work again.</summary>
        internal void SuccessConnectLobbyServer(object? _)
        {
            _isPlaying = false;
            RefreshButton();
        }
    }
}
